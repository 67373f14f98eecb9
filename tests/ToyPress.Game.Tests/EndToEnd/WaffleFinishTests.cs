using System.Numerics;
using Mechanics.Animations;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The waffle as the card shows it: its stamped pockets still pockets, lighter than the ridges between them, its
/// bottom under every part of its top, its edge folded down into a side, and the sugar that fell on it still there,
/// from the moment the toy is kept to the end of the card.
/// </summary>
public sealed class WaffleFinishTests : ProgramRunTests
{
    public WaffleFinishTests() : base("toypress-waffle-finish-")
    {
    }

    // The stamp's cell floor and ridge top in the batter's own space (the batter stands 0.25 up in its iron).
    private const float Floor = 0.2f, Ridge = 0.33f;

    // Whiter than any colour the bake gives: the crust's and the pockets' blue stays under 0.55.
    private static bool Sugar(ColorRgba c) => MathF.Min(c.R, MathF.Min(c.G, c.B)) > 0.58f;

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_card_shows_a_golden_waffle_with_pockets_a_side_and_sugar_that_stays(int seed, bool sloppy)
    {
        int? sugarWhenKept = null;
        bool? bakedWhenKept = null;
        Vector3[] local = [], world = [], bottom = [];
        ColorRgba[] colors = [];
        SweetsPlay.Run(1, seed, sloppy, DataDir, tail: 120, (scene, _, panel) =>
        {
            if (!panel) return;
            var batter = SweetsPlay.Named(scene, "Batter").GetComponent<MeshHolder>()!;
            if (bakedWhenKept is null && scene.FindObjectOfType<MoldReveal>() is { IsRevealing: false })
            {
                bakedWhenKept = scene.FindObjectOfType<WaffleBake>() is not { IsBaking: true };
                sugarWhenKept = batter.Mesh.Colors.Count(Sugar);
            }
            local = batter.Mesh.Vertices.ToArray();
            world = SweetsPlay.World(batter);
            colors = batter.Mesh.Colors.ToArray();
            bottom = SweetsPlay.World(SweetsPlay.Named(scene, "Waffle Body").GetComponent<MeshHolder>()!);
        });
        Assert.True(bakedWhenKept, "the waffle was still baking or being dusted when the card's toy was kept");

        float minX = local.Min(v => v.X), maxX = local.Max(v => v.X), minZ = local.Min(v => v.Z), maxZ = local.Max(v => v.Z);
        bool Edge(Vector3 v) => v.X <= minX + 1e-4f || v.X >= maxX - 1e-4f || v.Z <= minZ + 1e-4f || v.Z >= maxZ - 1e-4f;
        var topIdx = Enumerable.Range(0, local.Length).Where(i => !Edge(local[i])).ToList();
        var edgeIdx = Enumerable.Range(0, local.Length).Where(i => Edge(local[i])).ToList();

        // The sugar that landed stays on the top to the card's end.
        int sugar = colors.Count(Sugar);
        Assert.True(sugar > topIdx.Count / 25, $"{sugar} of {topIdx.Count} vertices of the top are sugared");
        Assert.Equal(sugarWhenKept, sugar);
        Assert.All(edgeIdx, i => Assert.False(Sugar(colors[i]), $"sugar on the waffle's side at {world[i]}"));

        // The bottom covers no pocket: it lies under all of the top, and the side folds down to it.
        float bottomTop = bottom.Max(p => p.Y), bottomLow = bottom.Min(p => p.Y);
        Assert.True(topIdx.All(i => world[i].Y > bottomTop), $"the waffle's bottom at {bottomTop} shows through its top");
        Assert.All(edgeIdx, i => Assert.True(world[i].Y < bottomLow + 0.02f, $"the side ends at {world[i]}, above the bottom at {bottomLow}"));

        // Pockets are still pockets, and lighter than the crust of the ridges around them.
        var floors = topIdx.Where(i => MathF.Abs(local[i].Y - Floor) < 5e-5f && !Sugar(colors[i])).ToList();
        var ridges = topIdx.Where(i => MathF.Abs(local[i].Y - Ridge) < 5e-5f && !Sugar(colors[i])).ToList();
        Assert.True(floors.Count > 300 && ridges.Count > 150, $"{floors.Count} vertices on cell floors and {ridges.Count} on ridges after the bake");
        float Light(int i) => colors[i].R + colors[i].G + colors[i].B;
        Assert.True(floors.Average(Light) > ridges.Average(Light) + 0.15f,
            $"cell floors {floors.Average(Light)} against ridges {ridges.Average(Light)}: the grid does not show in the colour");
    }
}
