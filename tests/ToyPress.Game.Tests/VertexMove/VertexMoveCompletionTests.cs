/*
 * Checks when a tap's vertex movement starts and ends, and what happens once at its end. A tap
 * starts routines for the meshes with vertices in reach, and WorkingCoroutines counts those still
 * running. While the count is above zero the object can't be dragged or tapped; at zero it is
 * released, the plane is updated once and the object may return to its point. The tests step
 * frames by hand or through TapAndRun, which gives the number of frames it took.
 */
using System.Numerics;

namespace ToyPress.Game.Tests.VertexMove;

public sealed class VertexMoveCompletionTests
{
    [Theory]
    [InlineData(0, 0)] // no meshes: completes inside the tap
    [InlineData(1, 0)] // one mesh, nothing under the object
    [InlineData(1, 1)]
    [InlineData(3, 2)] // three meshes, two with selected vertices
    public void CompletionRunsOnceWhenTheLastMeshEnds(int meshes, int withSelection)
    {
        var s = new VertexMoveScene();
        // A vertex at x = 9 is out of the object's reach, so only the first withSelection meshes
        // have something to move.
        var holders = Enumerable.Range(0, meshes)
            .Select(i => s.Surface([new Vector3(i < withSelection ? 0f : 9f, 0, 0)]))
            .ToArray();
        s.Use(holders);
        var home = s.Scene.CreateObject("Home");
        home.Transform.Position = new Vector3(4, 2, 1);
        s.Object.ReturnPoint = home.Transform;
        s.Action.Set("returnToPointAfterAnimation", true);
        s.Scene.Frame(VertexMoveScene.Dt);

        s.Action.Tap(s.Object);
        if (withSelection > 0)
        {
            // Meshes without a selection hold no routine after the tap: with three meshes and two
            // selections, 2 + 1 = 3.
            Assert.Equal(meshes, s.Action.WorkingCoroutines + (meshes - withSelection));
            Assert.False(s.Object.CanBeDragedOrTaped);
            Assert.Equal(0, s.PlaneUpdates);
            Assert.Equal(Vector3.Zero, s.Object.Transform.Position);
        }
        for (int i = 0; i < 60; i++) s.Scene.Frame(VertexMoveScene.Dt);

        Assert.Equal(0, s.Action.WorkingCoroutines);
        Assert.True(s.Object.CanBeDragedOrTaped);
        // One update for the whole tap, not one for each mesh.
        Assert.Equal(1, s.PlaneUpdates);
        Assert.Equal(home.Transform.Position, s.Object.Transform.Position);
        Assert.Equal(0, s.Scene.RunningRoutineCount);
    }

    [Fact]
    public void AZeroRadiusStillEndsTheMoveOfAVertexRightUnderTheObject()
    {
        var s = new VertexMoveScene();
        s.Action.Set("radius", 0f);
        var surface = s.Surface([Vector3.Zero]);
        s.Use(surface);

        s.TapAndRun();

        Assert.Equal(0, s.Action.WorkingCoroutines);
        Assert.True(s.Object.CanBeDragedOrTaped);
        // Distance and radius are both zero here, and 0f / 0f is NaN, which fails every ordered
        // comparison; a height or an end test built on it would go wrong.
        Assert.False(float.IsNaN(surface.Mesh.Vertices[0].Y));
    }

    [Fact]
    public void WithoutReturnTheObjectStaysWhereItWasTapped()
    {
        var s = new VertexMoveScene(new Vector3(0.5f, 1f, 0f));
        var home = s.Scene.CreateObject("Home");
        home.Transform.Position = new Vector3(4, 2, 1);
        // A return point is set but returnToPointAfterAnimation is not switched on, so having a
        // point must not be enough to move the object.
        s.Object.ReturnPoint = home.Transform;
        s.Use(s.Surface([new Vector3(0.5f, 0, 0)]));

        s.TapAndRun();

        Assert.Equal(new Vector3(0.5f, 1f, 0f), s.Object.Transform.Position);
    }

    [Fact]
    public void TheStartDelayHoldsTheMovementBack()
    {
        var s = new VertexMoveScene();
        s.Action.Set("startDelay", 0.5f);
        var surface = s.Surface([Vector3.Zero]);
        s.Use(surface);
        s.Scene.Frame(VertexMoveScene.Dt);
        s.Action.Tap(s.Object);

        // These 29 frames end just short of the half second, and the two after them pass it.
        for (int i = 0; i < 29; i++) s.Scene.Frame(VertexMoveScene.Dt);
        Assert.Equal(0f, surface.Mesh.Vertices[0].Y);
        for (int i = 0; i < 2; i++) s.Scene.Frame(VertexMoveScene.Dt);
        Assert.True(surface.Mesh.Vertices[0].Y > 0f);
    }

    [Fact]
    public void EachVertexWaitsItsDelayByDistanceScaledByTheMultiplier()
    {
        var s = new VertexMoveScene();
        // Delay = distance × 0.5: the centre moves at once, the rim vertex half a second later.
        s.Action.Set("delayCurve", ToyPress.Engine.Maths.AnimationCurve.FromPoints((0f, 0f), (1f, 1f)))
            .Set("delayMultiplier", 0.5f).Set("centerAnimationTime", 1f);
        var surface = s.Surface([Vector3.Zero, new Vector3(1f, 0, 0)]);
        s.Use(surface);
        s.Scene.Frame(VertexMoveScene.Dt);
        s.Action.Tap(s.Object);

        for (int i = 0; i < 29; i++) s.Scene.Frame(VertexMoveScene.Dt);
        // With a one-second rise of 1, the centre is nearly halfway up while the rim vertex is
        // still waiting.
        Assert.True(surface.Mesh.Vertices[0].Y > 0.4f);
        Assert.Equal(0f, surface.Mesh.Vertices[1].Y);
        for (int i = 0; i < 3; i++) s.Scene.Frame(VertexMoveScene.Dt);
        Assert.True(surface.Mesh.Vertices[1].Y > 0f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithNoAnimationTimeTheVerticesLandOnTheFirstFrame(float time)
    {
        var s = new VertexMoveScene();
        // The constant curve asks for a delay as well, yet the single frame expected below shows
        // that it doesn't count without an animation time.
        s.Action.Set("centerAnimationTime", time)
            .Set("delayCurve", ToyPress.Engine.Maths.AnimationCurve.Constant(0f, 1f, 5f));
        var surface = s.Surface(VertexMoveScene.Row(0f, 0.5f));
        s.Use(surface);

        int frames = s.TapAndRun();

        Assert.Equal(1, frames);
        Assert.Equal(new[] { 1f, 1.5f }, surface.Mesh.Vertices.Select(v => v.Y));
        Assert.All(surface.Mesh.Colors, c => Assert.Equal(VertexMoveScene.Paint, c));
        Assert.True(s.Object.CanBeDragedOrTaped);
        Assert.Equal(1, s.PlaneUpdates);
    }

    [Fact]
    public void AnAnimationTimeReachedExactlyStillEnds()
    {
        var s = new VertexMoveScene();
        // Five frames of 0.1 s sum to exactly 0.5 s.
        s.Action.Set("centerAnimationTime", 0.5f);
        var surface = s.Surface([Vector3.Zero]);
        s.Use(surface);

        // The limit bounds a run that never ends, and the accepted range leaves a little room
        // around the five moving frames.
        int frames = s.TapAndRun(dt: 0.1f, limit: 20);

        Assert.InRange(frames, 6, 8);
        Assert.Equal(1f, surface.Mesh.Vertices[0].Y);
    }

    [Fact]
    public void ANewTapWhileAnimatingJoinsOnlyItsOwnRoutines()
    {
        var s = new VertexMoveScene();
        s.Action.Set("centerAnimationTime", 0.5f);
        var surface = s.Surface([Vector3.Zero]);
        s.Use(surface);
        s.Scene.Frame(VertexMoveScene.Dt);
        s.Action.Tap(s.Object);
        for (int i = 0; i < 10; i++) s.Scene.Frame(VertexMoveScene.Dt);

        s.Action.Tap(s.Object);
        for (int i = 0; i < 30; i++) s.Scene.Frame(VertexMoveScene.Dt);
        // The first tap's routine has ended by now; the second is still moving.
        Assert.Equal(1, s.Action.WorkingCoroutines);
        Assert.False(s.Object.CanBeDragedOrTaped);
        // The first tap's routine is over, but the update waits until the second tap's routine has
        // ended too.
        Assert.Equal(0, s.PlaneUpdates);

        for (int i = 0; i < 30; i++) s.Scene.Frame(VertexMoveScene.Dt);
        Assert.Equal(0, s.Action.WorkingCoroutines);
        Assert.Equal(1, s.PlaneUpdates);
    }
}
