/*
 * Checks which vertices a tap selects and how far they rise, by running the whole animation on
 * hand-placed vertices and reading their final heights. The shared scene gives a radius of 1 and a
 * maxY of 1, so a final height equals the blended curve value.
 */
using System.Numerics;
using VerticesOperations;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveSelectionTests
{
    /// <summary>
    /// The circle pair brackets the rim: 0.7² + 0.7² = 0.98 is inside, while 0.7072² + 0.7072² ≈
    /// 1.0003 is outside.
    /// </summary>
    [Theory]
    [InlineData(Form.Circle, 1f, 0f, true)] // exactly on the circle
    [InlineData(Form.Circle, 0f, -1f, true)]
    [InlineData(Form.Circle, 0.7f, 0.7f, true)]
    [InlineData(Form.Circle, 0.7072f, 0.7072f, false)]
    [InlineData(Form.Circle, 1.0001f, 0f, false)]
    [InlineData(Form.Rectangle, -1f, 0f, true)] // low side closed
    [InlineData(Form.Rectangle, 0f, -1f, true)]
    [InlineData(Form.Rectangle, 1f, 0f, false)] // high side open
    [InlineData(Form.Rectangle, 0f, 1f, false)]
    [InlineData(Form.Rectangle, -1f, -1f, true)] // a corner, 1.41 radii away
    [InlineData(Form.Rectangle, 0.999f, 0.999f, true)]
    [InlineData(Form.Rectangle, -1.0001f, 0f, false)]
    public void TheFormDecidesWhichVerticesMove(Form form, float dx, float dz, bool selected)
    {
        // The centre sits 5 above the surface, so the cases also show that height plays no part in
        // selection.
        var centre = new Vector3(2f, 5f, -3f);
        var s = new VertexMoveScene(centre);
        s.Action.Set("moveForm", form);
        var surface = s.Surface([new Vector3(centre.X + dx, 0f, centre.Z + dz)]);
        s.Use(surface);

        s.TapAndRun();

        Assert.Equal(selected ? 1f : 0f, surface.Mesh.Vertices[0].Y);
        // The surface starts without colours, so having them afterwards means that a vertex was
        // painted.
        Assert.Equal(selected, surface.Mesh.HasColors);
    }

    [Fact]
    public void TheRiseBlendsTheCentreAndRimCurvesByDistance()
    {
        var s = new VertexMoveScene();
        // Centre curve rises fully, rim curve not at all: the rise falls off linearly with distance.
        s.Action.Set("yToTimeSides", ToyPress.Engine.Maths.AnimationCurve.Constant(0f, 1f, 0f));
        var surface = s.Surface([new Vector3(0, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, 1f)]);
        s.Use(surface);

        s.TapAndRun();

        // At half the radius the blend is 0.5 × 1 + 0.5 × 0 = 0.5.
        Assert.Equal(new[] { 1f, 0.5f, 0f }, surface.Mesh.Vertices.Select(v => v.Y));
    }

    [Fact]
    public void InASquaresCornerTheBlendStopsAtTheRimCurve()
    {
        // Without a stop at the rim, the blend would run on to 1 − 0.75 × 1.41 ≈ −0.06 instead of
        // 0.25.
        var s = new VertexMoveScene();
        s.Action.Set("moveForm", Form.Rectangle)
            .Set("yToTimeSides", ToyPress.Engine.Maths.AnimationCurve.Constant(0f, 1f, 0.25f));
        // About 1.41 radii away: past the rim the rim curve alone sets the rise.
        var surface = s.Surface([new Vector3(-1f, 0, -1f)]);
        s.Use(surface);

        s.TapAndRun();

        Assert.Equal(0.25f, surface.Mesh.Vertices[0].Y, 5);
    }
}
