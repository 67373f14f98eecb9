/*
 * Steps a game session by hand and checks the scene after scripted pointer gestures. A test builds
 * a HandRun, which creates the session, puts a Hand on Pointer.Source and runs frames up to the
 * stage wanted. Play then queues a gesture, and Frames makes the session read it one step a frame
 * before the asserts look at shapes, positions and refusals. Nothing moves between calls to
 * Frames, so the count must cover the gesture's steps and the game's reaction to them. Screen and
 * Pointer are static, so they follow the HandRun made last.
 */
using System.Numerics;
using Game;
using Mechanics.Drag;
using Mechanics.Pressing;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>
/// The press stage played as a person plays it: the shipped replay fills the mold and taps the finish button,
/// then a hand takes over, grabbing the tool at the middle of what it sees, moving at once, and letting go
/// with the tool drawn over the middle of a cup.
/// </summary>
public sealed class HandPlayTests : ProgramRunTests
{
    public HandPlayTests() : base("toypress-hand-")
    {
    }

    [Theory]
    [InlineData("Left Cup")]
    [InlineData("Right Cup")]
    [InlineData("Front Cup")]
    public void A_stamp_let_go_over_a_cups_middle_and_tapped_presses_that_cup(string cup)
    {
        var run = new HandRun("02-soap.replay.jsonl", DataDir);
        var stamp = run.Find("Soap Stamp");
        var target = run.Find(cup);
        // The grab point is measured now, but the tap's point is a lambda, read after 33 drag
        // steps and 20 waiting ones, so it finds the stamp where it is drawn by then.
        run.Play(Hand.Drag(Hand.VisibleMiddle(stamp), () => Hand.VisibleMiddle(target), frames: 30)
            .Concat(Hand.Wait(20, Vector2.Zero))
            .Concat(Hand.Tap(() => Hand.VisibleMiddle(stamp))));
        // The gesture takes 33 + 20 + 8 = 61 frames; the rest leave time for the press to leave
        // its shape.
        run.Frames(240);

        Assert.Contains(run.Shapes(), s => run.IsOver(s, target));
        Assert.Equal(0, run.Refusals);
    }

    [Theory]
    [InlineData("Left Liner")]
    [InlineData("Right Liner")]
    [InlineData("Front Liner")]
    public void A_piping_cap_grabbed_and_moved_at_once_then_held_over_a_liner_pipes_it(string liner)
    {
        var run = new HandRun("04-cupcakes.replay.jsonl", DataDir);
        var cap = run.Find("Piping Cap");
        var target = run.Find(liner);
        // No tap follows: the pointer stays down over the liner for 100 frames after the 31 moving
        // ones. That makes 1 + 31 + 100 + 1 = 133 steps, within the 300 frames run next.
        run.Play(Hand.Drag(Hand.VisibleMiddle(cap), () => Hand.VisibleMiddle(target), frames: 30, holdFrames: 100));
        run.Frames(300);

        Assert.Contains(run.Shapes(), s => run.IsOver(s, target));
        Assert.Equal(0, run.Refusals);
    }

    [Fact]
    public void A_stamp_let_go_on_the_bare_table_shakes_goes_home_and_says_why_at_once()
    {
        var run = new HandRun("02-soap.replay.jsonl", DataDir);
        var stamp = run.Find("Soap Stamp");
        var home = stamp.Transform.Position;
        var notice = run.Scene.FindObjectOfType<UI.GamePlay.RefusalNotice>()!;
        var table = new Vector2(Screen.Width * 0.15f, Screen.Height * 0.62f);
        // The drag is 33 steps: one up, 31 down for i = 0 to 30, and one up. Within 6 more frames
        // the refusal must be counted, the notice shown and the stamp back within 0.001 of home.
        run.Play(Hand.Drag(Hand.VisibleMiddle(stamp), () => table, frames: 30));
        // Let go in the drag's last frame; told within 100 ms.
        run.Frames(33 + 6);

        Assert.Equal(1, run.Refusals);
        Assert.Equal("Bring it over a cup", notice.Shown);
        Assert.True(Vector3.Distance(home, stamp.Transform.Position) < 1e-3f, $"the stamp stayed at {stamp.Transform.Position}");
    }

    [Fact]
    public void The_hints_words_give_way_while_a_refusal_says_why_and_come_back_after()
    {
        var run = new HandRun("02-soap.replay.jsonl", DataDir);
        var stamp = run.Find("Soap Stamp");
        var notice = run.Scene.FindObjectOfType<UI.GamePlay.RefusalNotice>()!;
        var caption = run.Scene.FindObjectOfType<UI.Tutorial.TutorialManager>()!.Caption!;
        // Checked first, because finding the caption hidden later proves nothing unless it was
        // showing before.
        Assert.True(caption.SceneObject.ActiveSelf, "the press stage's hint shows its words");
        var table = new Vector2(Screen.Width * 0.15f, Screen.Height * 0.62f);
        run.Play(Hand.Drag(Hand.VisibleMiddle(stamp), () => table, frames: 30));
        run.Frames(33 + 6);

        Assert.NotNull(notice.Shown);
        Assert.False(caption.SceneObject.ActiveSelf, "the hint's words showed over the refusal's");
        // No gesture is left and the pointer stays up, so the notice has to clear by itself within
        // these frames.
        run.Frames(120);
        Assert.Null(notice.Shown);
        Assert.True(caption.SceneObject.ActiveSelf, "the hint's words did not come back");
    }

    [Theory]
    [InlineData("02-soap.replay.jsonl")]
    [InlineData("04-cupcakes.replay.jsonl")]
    public void Once_the_filling_is_over_no_cup_stays_lit_in_the_last_colour(string replay)
    {
        // The constructor plays the replay through the whole filling, so the targets can be
        // checked without a gesture.
        var run = new HandRun(replay, DataDir);

        Assert.All(run.Scene.FindObjectsOfType<FormDragTarget>(), t => Assert.False(t.IsSelected, $"{t.Name} is still lit"));
    }

    [Fact]
    public void A_confetti_stick_tapped_near_its_edge_after_other_drops_stays_where_it_is_and_pours_again_when_carried()
    {
        var run = HandRun.AtStart(2, DataDir);
        var pink = run.Find("Pink Confetti");
        var blue = run.Find("Blue Confetti");
        var front = run.Find("Front Cup");

        // The frames must outlast each gesture, as the next Play drops what is left of it: the
        // drag's 33 steps fit in 55 frames and the tap's 8 in 60.
        void Carry(SceneObject tool, SceneObject cup, bool tap)
        {
            run.Play(Hand.Drag(Hand.VisibleMiddle(tool), () => Hand.VisibleMiddle(cup), frames: 30));
            run.Frames(55);
            if (!tap) return;
            run.Play(Hand.Tap(() => Hand.VisibleMiddle(tool)));
            run.Frames(60);
        }

        Carry(pink, front, tap: true);
        // Let go but not tapped, so pink has a drop behind it and blue is the tool used last when
        // pink's edge is tapped below.
        Carry(pink, run.Find("Left Cup"), tap: false);
        Carry(blue, front, tap: true);
        // A tap near the stick's left edge, held a little long, as a hand taps: judged a drag, it must not move it.
        var before = pink.Transform.Position;
        run.Play(Hand.Tap(() => Hand.VisibleMiddle(pink) - new Vector2(30, 0), frames: 15));
        run.Frames(90);
        Assert.True(Vector3.Distance(before, pink.Transform.Position) < 0.05f, $"the stick moved from {before} to {pink.Transform.Position}");

        // Still the player's: carried to the last cup and tapped, it pours there.
        var right = run.Find("Right Cup");
        var segment = run.Scene.FindObjectsOfType<FormDragTarget>().First(t => t.Name == "Right Cup Segment");
        // Read just before the carry, so the check is for exactly one pour more, whatever the
        // segment held already.
        int fill = segment.Fill;
        Carry(pink, right, tap: true);
        Assert.Equal(fill + 1, segment.Fill);
        Assert.Equal(0, run.Refusals);
    }

    /// <summary>The replay up to its press stage, the tools slid in, and the hand then.</summary>
    private sealed class HandRun
    {
        private readonly GameSession session;
        private readonly Hand hand;
        /// <summary>
        /// The refusals counted when the latest gesture was queued. It stays 0 through the
        /// constructor, whose waiting gesture goes straight to the hand.
        /// </summary>
        private int refusalsAtStart;

        /// <summary>A level of the build order from its start, the hand alone on the pointer.</summary>
        public static HandRun AtStart(int level, string dataDir)
            => new(RunPlan.Resolve(OptionParser.Parse(["--headless", "--frames", "1", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", dataDir]), interactive: false), toPressStage: false);

        public HandRun(string replay, string dataDir)
            : this(RunPlan.Resolve(OptionParser.Parse(["--headless", "--replay", TestPaths.Replay(replay), "--data-dir", dataDir]),
                interactive: false), toPressStage: true)
        {
        }

        /// <summary>
        /// The screen size is set before the session is created, and the hand is made after,
        /// because it wraps the session's replay, or a pointer with no events when there is none.
        /// Until its first gesture the hand passes reads on to that source.
        /// </summary>
        private HandRun(RunPlan plan, bool toPressStage)
        {
            Screen.Width = plan.Width;
            Screen.Height = plan.Height;
            session = GameSession.Create(plan, live: null, recordFile: null);
            hand = new Hand(session.Replay ?? (IPointerSource)new ScriptedPointer());
            Pointer.Source = hand;
            if (!toPressStage)
            {
                // The fill tools' first slide and the tutorial's start.
                Frames(90);
                return;
            }
            bool pressing = false;
            // Stops on the first frame with the plane present and out of fill mode, so the replay
            // goes no further into the press stage. The cap ends a run that never gets there, and
            // the assert below then fails it.
            for (int frame = 0; frame < 20_000 && !pressing; frame++)
            {
                session.Frame(HeadlessRunner.FrameTime);
                var controller = LevelController.Instance;
                pressing = controller is not null && controller.VertexMovePlane.IsPresent() && !controller.VertexMovePlane.IsFillMode;
            }
            Assert.True(pressing, "the replay never reached its press stage");
            // The hand takes over and lets the press tools slide in.
            hand.Play(Hand.Wait(60, Vector2.Zero));
            Frames(60);
        }

        public Scene Scene => session.Scene;

        public int Refusals => DragRefusals.Of(session.Scene).Count - refusalsAtStart;

        /// <summary>
        /// Takes the first active object with exactly this name; a missing or inactive one throws
        /// here.
        /// </summary>
        public SceneObject Find(string name)
            => session.Scene.EnumerateObjects(includeInactive: false).First(o => o.Name == name);

        public void Play(IEnumerable<(bool, Vector2)> steps)
        {
            // Taken before the gesture is queued, so Refusals covers only what follows the latest
            // Play: with 2 counted now and 3 later, it gives 1.
            refusalsAtStart = DragRefusals.Of(session.Scene).Count;
            hand.Play(steps);
        }

        public void Frames(int count)
        {
            for (int i = 0; i < count; i++) session.Frame(HeadlessRunner.FrameTime);
        }

        public List<PressShape> Shapes() => session.Scene.FindObjectsOfType<PressShape>();

        public bool IsOver(PressShape shape, SceneObject cup)
        {
            // Height is left out, so only the distance across the table counts: offsets of 0.2 in
            // X and 0.2 in Z give 0.28 and pass, 0.25 and 0.2 give 0.32 and do not.
            var d = shape.Transform.Position - cup.Transform.Position;
            return new Vector2(d.X, d.Z).Length() < 0.3f;
        }
    }
}
