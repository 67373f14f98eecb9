/*
 * Checks that GuidAssetList compares assets by reference and that GuidSet, once read, stays the
 * same object whatever the list gains later.
 */
using Mechanics.Guid;

namespace ToyPress.Game.Tests.Pools;

public sealed class GuidAssetListTests
{
    private static GuidAssetList List(params GuidAsset[] ids)
    {
        var list = new GuidAssetList();
        list.GuidAssets.AddRange(ids);
        return list;
    }

    [Fact]
    public void SubsetsCompareIdentitiesByReference()
    {
        GuidAsset sand = new(), salt = new();
        Assert.True(List(sand).IsSubsetOf(List(salt, sand)));
        Assert.False(List(sand, salt).IsSubsetOf(List(sand)));
        Assert.True(List().IsSubsetOf(List()));
        Assert.False(List(new GuidAsset()).IsSubsetOf(List(sand)));
    }

    [Fact]
    public void TheSetIsBuiltOnceAndMissesLaterChangesToTheList()
    {
        GuidAsset sand = new(), salt = new();
        var list = List(sand);
        var set = list.GuidSet;
        list.GuidAssets.Add(salt);
        Assert.Same(set, list.GuidSet);
        Assert.DoesNotContain(salt, list.GuidSet);
        // The list now also holds salt, which the other list lacks, so a true answer shows
        // IsSubsetOf works from the set built earlier.
        Assert.True(list.IsSubsetOf(List(sand)));
    }
}
