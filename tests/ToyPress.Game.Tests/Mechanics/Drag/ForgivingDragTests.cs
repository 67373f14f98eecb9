/*
 * Plays scripted finger presses on a tool and checks how forgiving the drag is about quick taps,
 * early movement and drops that miss. Each test builds its objects in a fresh fixture and queues
 * presses and moves by frame number. It then runs to a chosen frame and reads the timeline, the
 * tool's position and the refusal reasons. The constructor subscribes to refusals before any frame
 * runs, so the list holds those raised during the test. AddSnappingTool supplies the tool, small
 * spot and larger catch area that the two drop tests share.
 */
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Physics;

namespace ToyPress.Game.Tests.Mechanics.Drag;

/// <summary>Presses as hands make them: quick double taps, grabs that move at once, drops beside a small aim spot.</summary>
public sealed class ForgivingDragTests : IDisposable
{
    // tapTime 0.8 s after a press in frame 1 is frame 49.
    private const int TapFrame = 49;
    /// <summary>
    /// Used both as the area's layer and, shifted to a bit, as the snap's mask; the two must agree
    /// for the snap to find the area.
    /// </summary>
    private const int CatchLayer = 9;
    private static readonly Vector3 ReturnAt = new(-4, 0.5f, -3);
    private static readonly Vector3 SpotAt = new(3, 0.05f, 0);

    private readonly DragFixture f = new();
    private readonly List<DragRefusalReason> refusals = new();

    public ForgivingDragTests() => DragRefusals.Of(f.Scene).OnRefused += (_, e) => refusals.Add(e.Reason);

    public void Dispose() => f.Dispose();

    private static void AssertNear(Vector3 expected, Vector3 actual, float within = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void APressLetGoBeforeTheTapTimeIsATapEvenWhenTheNextPressIsDownByThen()
    {
        // The second press would only be judged 48 frames after frame 40, in frame 88. The run
        // stops at 51, so the tap seen in frame 49 belongs to the first press.
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        var top = new Vector3(0, 1, 0);
        f.Down(1, top);
        f.Up(7, top);
        f.Down(40, top);
        f.Up(46, top);

        f.RunTo(TapFrame + 2);

        Assert.Contains($"tap A @{TapFrame}", f.Timeline);
        Assert.DoesNotContain("dragged A: True", f.Timeline);
        AssertNear(new Vector3(0, 0.5f, 0), a.Transform.Position);
    }

    [Fact]
    public void AGrabThatMovesOffTheToolBeforeTheTapTimeStillCarriesTheToolItWentDownOn()
    {
        var a = f.AddObject("A", new Vector3(0, 0.5f, 0));
        f.Down(1, new Vector3(0, 1, 0));
        // Well off the tool by the time the press is judged, and on to the far side of the table.
        for (int frame = 2; frame <= 80; frame++)
            f.Move(frame, Vector3.Lerp(new Vector3(0, 1, 0), new Vector3(4, 0, 2), frame / 80f));

        // In frame 49 the finger is already at x = 4 * 49 / 80 = 2.45, clear of the tool at the
        // origin, so the grab has to rest on where the press began. It stops at x = 4 in frame 80
        // and stays down.
        f.RunTo(85);

        Assert.Contains("dragged A: True", f.Timeline);
        Assert.True(a.Transform.Position.X > 3, $"the tool stayed behind at {a.Transform.Position}");
    }

    private (DragObject Tool, SceneObject Area) AddSnappingTool(ControlType controlType, float spotSize = 0.2f)
    {
        var tool = f.AddObject("A", new Vector3(-2, 0.5f, 0), controlType, returnPoint: f.AddPoint("Return", ReturnAt));
        f.AddInstrument(tool);
        // The instrument's spot is smaller than the area the player sees.
        f.AddTarget(SpotAt, new Vector3(spotSize, 0.1f, spotSize));
        // The area spans 2 to 4 in x and -1 to 1 in z, around the same centre as the spot. A
        // default spot reaches only 0.1 from that centre, which leaves a wide margin where a drop
        // hits the area but misses the spot.
        var area = f.Scene.CreateObject("Cup");
        area.Layer = CatchLayer;
        area.Transform.Position = SpotAt;
        var box = area.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 0.1f, 2);
        box.IsTrigger = true;
        tool.SceneObject.AddComponent<TargetSnap>().Set("catchLayerMask", (LayerMask)(1 << CatchLayer));
        return (tool, area);
    }

    [Theory]
    [InlineData(ControlType.DragAndRelease, 0.2f)]
    [InlineData(ControlType.DragAndTap, 0.2f)]
    [InlineData(ControlType.DragAndTap, 1.2f)]
    public void LetGoOverTheTargetsAreaButOffItsSpotTheToolSlidesToTheNearestPlaceItWorks(ControlType controlType, float spotSize)
    {
        var (tool, _) = AddSnappingTool(controlType, spotSize);
        // Over the area near its corner, off the spot.
        var beside = SpotAt + new Vector3(0.85f, -0.05f, -0.8f);
        // The move waits until frame 55, after the press is judged in frame 49, so the drag is
        // already running when the finger jumps.
        f.Down(1, new Vector3(-2, 1, 0));
        f.Move(55, beside);
        f.Up(80, beside);
        f.RunTo(79);
        // Read while still held, because the grab offset keeps the tool's position from being
        // exactly the finger's.
        var before = tool.Transform.Position;

        f.RunTo(81);

        // Within the spot, kept inside its edges, as near as that to where it was let go.
        var at = tool.Transform.Position;
        // Four fifths of the half size: 0.08 for a spot of 0.2 and 0.48 for one of 1.2.
        float reach = spotSize / 2 * 0.8f;
        // Clamping x and z separately gives the nearest point of that inner square. With the 1.2
        // spot, a tool let go beyond x = 3.48 ends at 3.48, while its height stays as it was.
        var expected = new Vector3(Math.Clamp(before.X, SpotAt.X - reach, SpotAt.X + reach), before.Y,
            Math.Clamp(before.Z, SpotAt.Z - reach, SpotAt.Z + reach));
        AssertNear(expected, at);
        Assert.True(tool.GetComponent<DragInstrument>()!.IsAboveTarget);
        Assert.Empty(refusals);
        // Only this control type taps on release; the other is just put in place.
        if (controlType == ControlType.DragAndRelease) Assert.Contains("tap A @80", f.Timeline);
    }

    [Theory]
    [InlineData(ControlType.DragAndRelease)]
    [InlineData(ControlType.DragAndTap)]
    public void LetGoOverNothingTheToolGoesHomeAndThePlayerIsToldWhy(ControlType controlType)
    {
        var (tool, _) = AddSnappingTool(controlType);
        var table = new Vector3(-1, 0, 3);
        f.Down(1, new Vector3(-2, 1, 0));
        f.Move(55, table);
        f.Up(80, table);

        f.RunTo(90);

        AssertNear(ReturnAt, tool.Transform.Position);
        // Exactly one entry, so the reason must not be reported again in the frames after the
        // release.
        Assert.Equal(new[] { DragRefusalReason.NoTarget }, refusals);
        Assert.DoesNotContain("tap A @80", f.Timeline);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AToolPutDownWhereItCannotBePickedUpGlidesHomeAndAReachableOneStays(bool covered)
    {
        // No instrument or snap is added here, so only the reach check can send the tool home.
        var tool = f.AddObject("A", new Vector3(-2, 0.5f, 0), returnPoint: f.AddPoint("Return", ReturnAt));
        var at = new Vector3(2, 0, 2);
        // A lid over the spot, between the camera and the tool: what is drawn there cannot be touched.
        if (covered)
        {
            var lid = f.Scene.CreateObject("Lid");
            lid.Transform.Position = new Vector3(2, 3, 2);
            lid.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 3);
        }
        f.Down(1, new Vector3(-2, 1, 0));
        f.Move(55, at);
        f.Up(60, at);

        // The wait is in seconds, turned into frames at 60 a second and counted from the release
        // in frame 60. Two check intervals and two frames are added as slack.
        f.RunTo(60 + (int)((DragMovement.OutOfReachTime + 2 * DragMovement.KeepCheckEvery) * 60) + 2);

        if (covered)
        {
            AssertNear(ReturnAt, tool.Transform.Position);
            Assert.Equal(new[] { DragRefusalReason.OutOfReach }, refusals);
        }
        else
        {
            // The tool keeps the offset between its centre and the ground point under the finger
            // at the grab. That offset is added to the drop point; the height is the starting 0.5
            // plus a lift of 0.5.
            var grabbed = f.GroundOf(f.ScreenOf(new Vector3(-2, 1, 0)), 0);
            AssertNear(new Vector3(at.X - 2 - grabbed.X, 1, at.Z - grabbed.Z), tool.Transform.Position, within: 0.05f);
            Assert.Empty(refusals);
        }
    }
}
