/*
 * Checks that RoundMeshes.TryGet reports a sphere's centre and radius for icospheres and ordinary
 * spheres, moved ones included, and refuses a box, a capsule and a sphere with too many vertices.
 * The theory builds one mesh for each named shape. The other test edits a mesh between two lookups
 * through one instance, so an answer remembered from the first would show.
 */
using System.Numerics;
using ToyPress.Desktop.Rendering;
using ToyPress.Engine.Meshes;

namespace ToyPress.Desktop.Tests;

public sealed class RoundMeshesTests
{
    public static TheoryData<string, bool> Shapes() => new()
    {
        { "icosphere", true },
        { "sphere", true },
        { "moved sphere", true },
        { "box", false },
        { "capsule", false },
        { "fine sphere", false }, // more vertices than a small particle has
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SpheresAreFoundWithTheirCentreAndRadiusAndNothingElseIs(string shape, bool round)
    {
        var offset = shape == "moved sphere" ? new Vector3(1, -2, 0.5f) : Vector3.Zero;
        var mesh = shape switch
        {
            "icosphere" => Primitives.Icosphere(0.12f),
            "sphere" or "moved sphere" => Primitives.Sphere(0.3f, 16),
            "box" => Primitives.Box(0.2f),
            "capsule" => Primitives.Capsule(0.1f, 0.4f, 12),
            _ => Primitives.Sphere(0.3f, 96),
        };
        // Replaces the vertex array, so the moved sphere's expected centre is the offset itself;
        // the others expect zero.
        if (offset != Vector3.Zero) mesh.Vertices = mesh.Vertices.Select(v => v + offset).ToArray();

        bool found = new RoundMeshes().TryGet(mesh, out var centre, out float radius);

        Assert.Equal(round, found);
        if (!round) return;
        Assert.True(Vector3.Distance(offset, centre) < 1e-4f, $"centre {centre}");
        Assert.Equal(shape == "icosphere" ? 0.12f : 0.3f, radius, 3);
    }

    [Fact]
    public void AnEditedMeshIsLookedAtAgain()
    {
        var mesh = Primitives.Icosphere(0.12f);
        // One instance serves both lookups, as a fresh one would hold no earlier answer to
        // outdate.
        var round = new RoundMeshes();
        Assert.True(round.TryGet(mesh, out _, out _));
        var squashed = mesh.Vertices.Select(v => v with { Y = v.Y * 0.5f }).ToArray();
        mesh.Vertices = squashed;
        Assert.False(round.TryGet(mesh, out _, out _));
    }
}
