/*
 * Checks the static layer table: name and number lookups, masks, ignored pairs and the tables that
 * are refused. The table outlives any one test, so the constructor and Dispose reset it around
 * each case; xUnit makes a new instance for every one. The tests then call Configure with a
 * level's names or pairs and read the result back through the lookups.
 */
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Tests.PhysicsTests;

public sealed class LayersTests : IDisposable
{
    public LayersTests() => Layers.Reset();

    public void Dispose() => Layers.Reset();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Form", -1)]
    [InlineData("", -1)]
    public void DefaultNames(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // An unknown name gives -1, which is no layer, so only the rows with a real number are
        // looked up in reverse.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void LevelNamesAddToTheDefaultsAndMasksFollowThem()
    {
        // Water repeats its default number, which is accepted; a default name given a different
        // number is refused.
        Layers.Configure(new Dictionary<string, int> { ["Form"] = 8, ["Particles"] = 9, ["Water"] = 4 }, null);
        Assert.Equal(8, Layers.NameToLayer("Form"));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal("", Layers.LayerToName(3));
        Assert.Equal("", Layers.LayerToName(40));
        // 256 + 512 = 768. The unknown name must add no bit: shifting by its -1 would set bit 31
        // in C#.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Form", "Particles", "NoSuchLayer"));
        LayerMask mask = LayerMask.GetMask("Form");
        Assert.True(mask.Contains(8));
        Assert.False(mask.Contains(9));
        Assert.Equal(1 << 8, (int)mask);

        // The next level starts again from the defaults.
        Layers.Configure(new Dictionary<string, int> { ["Segments"] = 10 }, null);
        Assert.Equal(-1, Layers.NameToLayer("Form"));
        Assert.Equal(10, Layers.NameToLayer("Segments"));
    }

    [Fact]
    public void IgnoredPairsAreSymmetricAndResetPerLevel()
    {
        Layers.Configure(null, new[] { (8, 9) });
        // The pair was given as (8, 9) and is asked for the other way round.
        Assert.True(Layers.GetIgnoreLayerCollision(9, 8));
        Assert.False(Layers.GetIgnoreLayerCollision(8, 8));
        Layers.Configure(null, null);
        Assert.False(Layers.GetIgnoreLayerCollision(8, 9));
        Layers.IgnoreLayerCollision(3, 3);
        Assert.True(Layers.GetIgnoreLayerCollision(3, 3));
    }

    [Theory]
    [InlineData("Form", 32, "layer \"Form\" is 32; layers are 0..31")]
    [InlineData("Form", -1, "layer \"Form\" is -1; layers are 0..31")]
    [InlineData(" ", 8, "a layer name is empty")]
    [InlineData("Default", 8, "layer name \"Default\" is given to layers 0 and 8")]
    public void BadLayerTablesAreRefusedAndChangeNothing(string name, int layer, string message)
    {
        // A good table goes in first, so that the lookup at the end can tell a refused table from
        // a half-applied one.
        Layers.Configure(new Dictionary<string, int> { ["Kept"] = 7 }, null);
        var e = Assert.Throws<ArgumentException>(() => Layers.Configure(new Dictionary<string, int> { [name] = layer }, null));
        // ArgumentException can append the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith(message, e.Message);
        Assert.Equal(7, Layers.NameToLayer("Kept"));
    }

    [Fact]
    public void BadIgnoredPairIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => Layers.Configure(null, new[] { (1, 33) }));
        Assert.StartsWith("layer pair (1, 33) is outside 0..31", e.Message);
    }
}
