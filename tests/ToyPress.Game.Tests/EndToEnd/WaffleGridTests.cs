using System.Numerics;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The waffle's stamp leaves a grid: under each stamp the batter lies on square cell floors between raised ridges
/// that run along x and z at a fixed pitch, the same for every stamp, so the stamped batter reads as one waffle.
/// </summary>
public sealed class WaffleGridTests : ProgramRunTests
{
    public WaffleGridTests() : base("toypress-waffle-grid-")
    {
    }

    // The stamp's press height, its ridges' top and pitch, as the waffle's level file sets them.
    private const float Floor = 0.45f, Ridge = 0.58f, Pitch = 0.3f, HalfRidge = 0.06f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Stamped_batter_lies_on_cell_floors_between_ridges_on_the_grid(int seed)
    {
        var watch = ReplayWatch.PlayBot(1, seed, DataDir);
        Assert.NotNull(watch.AtCompletion);
        var surface = WeldedSurface.Of(watch.AtCompletion!.SurfaceParts);
        int floors = 0, ridges = 0;
        foreach (var i in surface.Neighbours.Keys)
        {
            var at = surface.At(i);
            bool onLine = OnLine(at.X) || OnLine(at.Z);
            if (MathF.Abs(at.Y - Floor) < 5e-5f)
            {
                floors++;
                Assert.False(onLine, $"a cell floor at {at} lies on a ridge's line");
            }
            else if (MathF.Abs(at.Y - Ridge) < 5e-5f)
            {
                ridges++;
            }
        }
        // Several stamps, each a metre square: hundreds of vertices on floors, and ridges between them.
        Assert.True(floors > 300 && ridges > 150, $"{floors} vertices on cell floors and {ridges} on ridges");
        // Every ridge vertex off the lines is a cell floor the stamp's edge cut to one vertex.
        int offLine = surface.Neighbours.Keys.Select(surface.At).Count(p => MathF.Abs(p.Y - Ridge) < 5e-5f && !OnLine(p.X) && !OnLine(p.Z));
        Assert.True(offLine * 10 < ridges, $"{offLine} of {ridges} ridge vertices lie off the grid's lines");
    }

    private static bool OnLine(float at)
    {
        float k = at / Pitch;
        return MathF.Abs(k - MathF.Round(k)) * Pitch <= HalfRidge + 1e-4f;
    }
}
