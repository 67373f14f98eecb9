using Mechanics.Guid;
using ToyPress.Engine.Levels;

/// <summary>A list of identities with a set built once, on first use, for subset tests.</summary>
public sealed class GuidAssetList
{
    [LevelData] private List<GuidAsset> guidAssets = new();
    private HashSet<GuidAsset>? guidSet;

    public List<GuidAsset> GuidAssets => guidAssets;

    /// <summary>Cached at the first read: later changes to the list are not seen.</summary>
    public HashSet<GuidAsset> GuidSet => guidSet ??= new HashSet<GuidAsset>(guidAssets, ReferenceEqualityComparer.Instance);

    public bool IsSubsetOf(GuidAssetList compareTo)
    {
        ArgumentNullException.ThrowIfNull(compareTo);
        return GuidSet.IsSubsetOf(compareTo.GuidSet);
    }
}
