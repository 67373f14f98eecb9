/*
 * Checks how a PressShape spreads material counts over its particles and how it frees its chosen
 * particles for a while. Most tests spawn the shape straight from the PressLevel template, call
 * InitMaterials with hand-made counts and compare how many particles show each colour.
 * InitMaterials writes the scaled counts back into the list it is given, and MaterialParticles
 * afterwards holds the particles that no material picked. PressLevel supplies the scene, the clock
 * and the log.
 */
using Mechanics.Pressing;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Rendering;

namespace ToyPress.Game.Tests.Pressing;

public sealed class PressShapeTests
{
    private static readonly Material A = new("a", new ColorRgba(0.9f, 0.2f, 0.2f, 1));
    private static readonly Material B = new("b", new ColorRgba(0.2f, 0.3f, 0.9f, 1));
    private static readonly Material C = new("c", new ColorRgba(0.2f, 0.8f, 0.3f, 0.5f));

    /// <summary>
    /// Gives the colour a picked particle should show: the hue and saturation of the material,
    /// brightness v and full opacity. The tests pass 0.85, the vSet of the shape template; pure red
    /// would become (0.85, 0, 0, 1).
    /// </summary>
    private static ColorRgba AtValue(Material m, float v)
    {
        ColorHsv.RgbToHsv(m.Color, out float h, out float s, out _);
        var c = ColorHsv.HsvToRgb(h, s, v);
        return new ColorRgba(c.R, c.G, c.B, 1);
    }

    private static PressShape Spawn(PressLevel level, int keep = 40)
    {
        var shape = Templates.Spawn(level.ShapeTemplate.Root.GetComponent<PressShape>()!, new(0, 0.2f, 0), System.Numerics.Quaternion.Identity);
        // Fewer particles: the others are made inactive before the shape's first look at them.
        var parts = shape.Transform.Children.ToList();
        for (int i = keep; i < parts.Count; i++) parts[i].SceneObject.SetActive(false);
        return shape;
    }

    /// <summary>
    /// Counts the active particles by drawn colour; those that Spawn switched off do not appear.
    /// Colours serve as dictionary keys, so an expected colour must match exactly, without a
    /// tolerance.
    /// </summary>
    private static Dictionary<ColorRgba, int> Colours(PressShape shape)
        => shape.GetComponentsInChildren<MeshRenderer>()
            .GroupBy(r => r.DrawnMaterial!.GetColor("_Color"))
            .ToDictionary(g => g.Key, g => g.Count());

    private static List<MaterialCountData> Counts(params (Material M, int N)[] counts)
        => counts.Select(c => new MaterialCountData { material = c.M, particlesCount = c.N }).ToList();

    /// <summary>
    /// 100 grains for 40 particles give 2.5, truncated to 2, so the counts become 25, 15 and 10.
    /// The first two already use up the 40 particles, which leaves none for the third.
    /// </summary>
    [Fact]
    public void CountsAboveTheShapeAreScaledByTheTruncatedQuotientAndTheLastMaterialMayGetNone()
    {
        using var level = new PressLevel();
        var shape = Spawn(level);
        var counts = Counts((A, 50), (B, 30), (C, 20));

        shape.InitMaterials(counts);

        Assert.Equal(new[] { 25, 15, 10 }, counts.Select(c => c.particlesCount));
        var colours = Colours(shape);
        Assert.Equal(2, colours.Count);
        Assert.Equal(25, colours[AtValue(A, 0.85f)]);
        Assert.Equal(15, colours[AtValue(B, 0.85f)]);
        Assert.Empty(shape.MaterialParticles);
        Assert.Equal(40, level.Log.Count(l => l.StartsWith("Material SET  - Data ", StringComparison.Ordinal)));
        Assert.Equal(new[] { "1", "2", "3" }, level.Log.Where(l => l is "1" or "2" or "3"));
    }

    [Fact]
    public void CountsBelowTheShapeStayAndTheRestTakeTheColourGivenLast()
    {
        using var level = new PressLevel();
        var shape = Spawn(level);
        var counts = Counts((A, 10), (B, 5));

        shape.InitMaterials(counts);

        // 15 grains fit into 40 particles, so nothing is scaled. 25 particles stay unpicked and
        // take B's colour, which makes 5 + 25 = 30.
        Assert.Equal(new[] { 10, 5 }, counts.Select(c => c.particlesCount));
        var colours = Colours(shape);
        Assert.Equal(10, colours[AtValue(A, 0.85f)]);
        Assert.Equal(30, colours[AtValue(B, 0.85f)]);
        Assert.Equal(25, shape.MaterialParticles.Count);
        // The template's shared material stays white: each particle was coloured through its own copy.
        Assert.Equal(ColorRgba.White, level.ShapeTemplate.Root.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    /// <summary>
    /// For 7 grains on 3 particles the quotient is 2, and 7 ÷ 2 truncates to 3, just enough for the
    /// shape. 3 on 3 divides by 1 and changes nothing. With 0 grains no particle is picked.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 3)]
    [InlineData(3, 3, 3)]
    [InlineData(0, 40, 0)]
    public void OneMaterialColoursAtMostTheShape(int count, int particles, int coloured)
    {
        using var level = new PressLevel();
        var shape = Spawn(level, keep: particles);
        var red = new Material("red", new ColorRgba(1, 0, 0, 1));

        shape.InitMaterials(Counts((red, count)));

        Assert.Equal(particles - coloured, shape.MaterialParticles.Count);
        Assert.Equal(coloured, level.Log.Count(l => l == "Material SET  - Data 0"));
        // Picked or not, pure red at brightness 0.85, unless nothing was picked: then red itself.
        var expected = coloured > 0 ? new ColorRgba(0.85f, 0, 0, 1) : red.Color;
        Assert.Equal(new Dictionary<ColorRgba, int> { [expected] = particles }, Colours(shape));
    }

    [Fact]
    public void CountsOfNothingLeaveTheShapeInTheFirstMaterialsOwnColour()
    {
        using var level = new PressLevel();
        var shape = Spawn(level);
        shape.InitMaterials(Counts((C, 0), (A, 0)));
        // C is half transparent, so the match also shows that its alpha and brightness are left
        // alone when nothing is picked.
        Assert.Equal(new Dictionary<ColorRgba, int> { [C.Color] = 40 }, Colours(shape));
    }

    [Fact]
    public void AnEmptyCountListLeavesTheShapeAsMadeAndLogsNothing()
    {
        using var level = new PressLevel();
        var shape = Spawn(level);
        level.Log.Clear();
        // An empty list must end the call before the first step line, unlike a shape without
        // particles, which still logs its three steps.
        shape.InitMaterials(new List<MaterialCountData>());
        Assert.Empty(level.Log);
        Assert.Equal(new Dictionary<ColorRgba, int> { [ColorRgba.White] = 40 }, Colours(shape));
    }

    [Fact]
    public void AShapeWithoutParticlesColoursNothingButStillLogs()
    {
        using var level = new PressLevel();
        var shape = Spawn(level, keep: 0);
        level.Log.Clear();
        var counts = Counts((A, 5));
        shape.InitMaterials(counts);
        // The count of 5 is written back as 0, since there is no particle to receive it.
        Assert.Equal(0, counts[0].particlesCount);
        Assert.Equal(new[] { "1", "2", "3" }, level.Log);
    }

    [Fact]
    public void InitStateFixesTheRestAndFreesTheChosenGroupForAMoment()
    {
        using var level = new PressLevel();
        var shape = Spawn(level);
        shape.InitMaterials(Counts((A, 1)));
        shape.InitState();
        // Child 0 is p0, one of the two particles the template lists under nonKinematic.
        var free = shape.Transform.GetChild(0).SceneObject.GetComponent<global::Mechanics.FragmentedMaterial.MaterialParticle>()!.ParticleRigidBody;

        Assert.All(shape.MaterialParticles, p => Assert.True(p.ParticleRigidBody.IsKinematic));
        // The waits add up to 0.45, 0.55, 1.45 and 1.55 s after InitState. p0 is therefore freed
        // about half a second in and fixed again about a second later.
        level.RunSeconds(0.45f);
        Assert.True(free.IsKinematic);
        level.RunSeconds(0.1f);
        Assert.False(free.IsKinematic);
        level.RunSeconds(0.9f);
        Assert.False(free.IsKinematic);
        level.RunSeconds(0.1f);
        Assert.True(free.IsKinematic);
    }
}
