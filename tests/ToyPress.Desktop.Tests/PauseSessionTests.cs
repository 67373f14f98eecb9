/*
 * Runs whole game sessions without a window and checks that the pause menu and the level stay
 * apart: pointer, clocks, sound, retry and recordings. Start creates the session with a TestMouse,
 * and Tick, Mouse and Click then advance it frame by frame. What the level saw is read back from
 * static places, DebugLog and the button events, so Start clears the log and Dispose takes the
 * event handler off again. Levels are either a small JSON file written by WriteLevel or a level of
 * the game played by the bot.
 */
using System.Numerics;
using Game;
using ToyPress.Desktop.Hosting;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace ToyPress.Desktop.Tests;

/// <summary>The pause menu in a headless session, worked with a scripted mouse as the window would work it.</summary>
public sealed class PauseSessionTests : IDisposable
{
    private const float Dt = 1f / 60;
    /// <summary>
    /// A folder of its own for each test: the level file, settings and recordings go here, and
    /// Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("toypress-pause-").FullName;
    private readonly TestMouse mouse = new();
    private readonly List<Button> clicked = new();
    private GameSession? session;
    /// <summary>
    /// Once true it stays true, so a button pressed for a single frame anywhere in the test is
    /// still noticed at the end.
    /// </summary>
    private bool levelButtonPressed;

    public PauseSessionTests()
    {
        // The level JSON names PointerLogger and FreezeProbe, which live in the test assembly, so
        // the reader must know that assembly before a level is loaded.
        LevelReader.RegisterAssembly(typeof(PointerLogger).Assembly);
        Screen.Width = 540;
        Screen.Height = 960;
        Button.AnyClicked += clicked.Add;
    }

    /// <summary>
    /// AnyClicked is static: a handler left on it would go on collecting clicks from later tests.
    /// The session is disposed before the folder it works in is deleted.
    /// </summary>
    public void Dispose()
    {
        Button.AnyClicked -= clicked.Add;
        session?.Dispose();
        Sound.Sink = null;
        Directory.Delete(folder, recursive: true);
    }

    // A logger of what the level sees of the pointer, a button over the whole canvas that any press would reach,
    // the probe's clocks and a box falling under physics.
    private string WriteLevel()
    {
        string path = Path.Combine(folder, "pause.json");
        File.WriteAllText(path, """
            { "name": "Pause", "objects": [
              { "name": "Probe", "components": [
                { "type": "ToyPress.Desktop.Tests.PointerLogger" }, { "type": "ToyPress.Desktop.Tests.FreezeProbe" } ] },
              { "name": "Cover", "components": [
                { "type": "UiRect", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Button" } ] },
              { "name": "Falling", "position": [0, 5, 0], "components": [
                { "type": "BoxCollider", "size": [0.2, 0.2, 0.2] }, { "type": "Rigidbody" } ] } ] }
            """);
        return path;
    }

    /// <summary>
    /// Callers give either levelFile or level and leave the other null. An earlier session is not
    /// disposed here, so a test that starts twice must do that itself first.
    /// </summary>
    private GameSession Start(string? levelFile, int? level = null, AutoplayRequest? bot = null, string? record = null)
    {
        var plan = new RunPlan(Seed: 3, Level: level, LevelFile: levelFile, Width: 540, Height: 960, ReplayEvents: null, DataDir: folder);
        DebugLog.Clear();
        session = GameSession.Create(plan, mouse, record, bot, pausable: true);
        return session;
    }

    private PauseAction Tick(bool escape = false)
    {
        var action = session!.Tick(Dt, escape);
        levelButtonPressed |= UiEvents.PressedButton is not null;
        return action;
    }

    /// <summary>
    /// The mouse keeps its state between frames, so a plain Tick afterwards repeats the last
    /// position and button. Several tests use this to hold a press while Escape arrives.
    /// </summary>
    private PauseAction Mouse(bool down, Vector2 at, bool escape = false)
    {
        mouse.Down = down;
        mouse.Position = at;
        return Tick(escape);
    }

    /// <summary>
    /// The press is held for two frames before the release, so a press that lasts longer than one
    /// frame is covered too.
    /// </summary>
    private PauseAction Click(PauseAction control)
    {
        var at = On(control);
        Mouse(true, at);
        Mouse(true, at);
        return Mouse(false, at);
    }

    private static Vector2 On(PauseAction control) => UiLayout.ReferenceToScreen(PauseLayout.RectOf(control).Center);

    // What the level saw of the pointer, without the frame numbers (pauses shift them).
    private static List<string> Seen()
        => DebugLog.Lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(':') + 2)..]).ToList();

    [Fact]
    public void PressesOnTheMenuNeverReachTheLevel()
    {
        Start(WriteLevel());
        for (int i = 0; i < 5; i++) Tick();

        Assert.Equal(PauseAction.Pause, Click(PauseAction.Pause));
        Assert.True(session!.IsPaused);
        // A press on the card beside the buttons, dragged over Quit and released there: nothing.
        Mouse(true, UiLayout.ReferenceToScreen(PauseLayout.Title.Center));
        Mouse(true, On(PauseAction.Quit));
        // The release point lies 200 screen pixels below the centre of Retry, and the answer must
        // be None.
        Assert.Equal(PauseAction.None, Mouse(false, On(PauseAction.Retry) + new Vector2(0, 200)));
        Assert.Equal(PauseAction.Resume, Click(PauseAction.Resume));
        Assert.False(session.IsPaused);
        for (int i = 0; i < 3; i++) Tick();

        // Opened by Escape; a press on the panel held while Escape closes it, then dragged and released in the level.
        Assert.Equal(PauseAction.Pause, Tick(escape: true));
        Mouse(true, On(PauseAction.Sound));
        Assert.Equal(PauseAction.Resume, Mouse(true, On(PauseAction.Sound), escape: true));
        // The held press moves through x = 100, 130, 160, 190 and 220 and is let go at 250, all of
        // it over the level with the panel closed.
        for (int i = 0; i < 5; i++) Mouse(true, new Vector2(100 + 30 * i, 700));
        Mouse(false, new Vector2(250, 700));
        Tick();
        // The log was cleared in Start, so this covers the whole run so far, not just the last
        // drag.
        Assert.Empty(Seen());

        // A fresh press after all that is the level's.
        Mouse(true, new Vector2(270, 600));
        Mouse(false, new Vector2(270, 600));
        Assert.Equal(["down at 270,600 on 540x960", "up at 270,600 on 540x960"], Seen());
        // Cover fills the canvas, so exactly one click shows both that it can be reached and that
        // none of the earlier menu presses got through to it.
        Assert.Single(clicked, b => b.SceneObject.Name == "Cover");
        Assert.True(levelButtonPressed);
    }

    [Fact]
    public void NoMenuPressEverPressesALevelButton()
    {
        Start(WriteLevel());
        Tick();
        Click(PauseAction.Pause);
        Click(PauseAction.Sound);
        Click(PauseAction.Sound);
        Click(PauseAction.Resume);
        Tick();
        Assert.False(levelButtonPressed);
        Assert.Empty(clicked);
        Assert.Empty(Seen());
    }

    [Fact]
    public void ALevelPressCutShortByThePauseEndsWhereTheLevelLeftIt()
    {
        Start(WriteLevel());
        Tick();
        Mouse(true, new Vector2(200, 500));
        Mouse(true, new Vector2(220, 520));
        // The mouse is still down at 220,520 when Escape pauses the level, so the level has seen a
        // press without its release.
        Tick(escape: true);
        // Let go and wander over the panel while paused; Resume is pressed with a new press.
        Mouse(false, new Vector2(400, 100));
        Assert.Equal(PauseAction.Resume, Click(PauseAction.Resume));
        Tick();
        // The level gets its release at 220,520, the last point it saw, and not at 400,100 where
        // the button was really lifted.
        Assert.Equal(["down at 200,500 on 540x960", "up at 220,520 on 540x960"], Seen());
    }

    /// <summary>
    /// The tuple compares by value, floats included, so two runs are equal when counts and
    /// positions match exactly, with no tolerance.
    /// </summary>
    private (int Frame, int Updates, int Steps, Vector3 Probe, Vector3 Box) Clocks()
    {
        var probe = session!.Scene.FindObjectOfType<FreezeProbe>()!;
        return (Time.FrameCount, probe.Updates, probe.RoutineSteps, probe.Transform.Position, session.Scene.Find("Falling")!.Transform.Position);
    }

    [Fact]
    public void PausedFramesStopEveryClockAndResumingGoesOnExactlyAsWithoutThePause()
    {
        string level = WriteLevel();
        Start(level);
        for (int i = 0; i < 40; i++) Tick();
        var straight = Clocks();
        // The second run must begin from a fresh session, or its frame count and positions could
        // not be compared with the first.
        session!.Dispose();

        Start(level);
        for (int i = 0; i < 20; i++) Tick();
        var before = Clocks();
        Assert.Equal(PauseAction.Pause, Tick(escape: true));
        // The mouse goes down on even frames and up on odd ones, away from the buttons, so paused
        // frames are busy ones. The line after leaves it up before resuming.
        for (int i = 0; i < 30; i++) Mouse(i % 2 == 0, On(PauseAction.Retry) + new Vector2(0, 400));
        Mouse(false, Vector2.Zero);
        Assert.Equal(before, Clocks());
        // Guards against an empty proof: equal clocks would mean nothing if the box had not left
        // its start height of 5 or the probe had stood still.
        Assert.True(before.Box.Y < 5f && before.Probe.X > 0f, "the probe and the box were moving before the pause");
        Assert.Equal(PauseAction.Resume, Tick(escape: true));
        // The frame that resumes already runs the level, so 20 + 1 + 19 makes the same 40 frames
        // as the straight run.
        for (int i = 0; i < 19; i++) Tick();
        Assert.Equal(straight, Clocks());
    }

    public static TheoryData<string> Stages => new() { "fill", "press", "finish" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void RetryLoadsTheSameLevelAgainInEveryStage(string stage)
    {
        Start(levelFile: null, level: 1, bot: new AutoplayRequest(Levels: 1, Clumsy: false));
        // The "fill" case just waits until frame 60 is past. The other two look at the controller,
        // and "finish" also waits until the finished panel is showing, so that Retry has something
        // to clear away.
        Func<LevelController, bool> reached = stage switch
        {
            "fill" => c => Time.FrameCount > 60,
            "press" => c => !c.VertexMovePlane.IsFillMode && !c.IsFinishing,
            _ => c => c.IsFinishing && c.FinishedPanel.SceneObject.ActiveInHierarchy,
        };
        // The limit of 4000 frames is about 67 seconds of game time. It turns a stuck bot into a
        // failed assert instead of an endless loop.
        for (int i = 0; i < 4000 && (LevelController.Instance is not { } c || !reached(c)); i++) Tick();
        Assert.True(LevelController.Instance is { } now && reached(now), $"the bot did not reach the {stage} stage");
        var loader = session!.Levels.Loader;
        var played = loader.Current;

        Assert.Equal(PauseAction.Pause, Tick(escape: true));
        Assert.Equal(PauseAction.Retry, Click(PauseAction.Retry));
        Assert.False(session.IsPaused);
        Tick();
        // Another scene object with the same build index shows that the level was loaded anew and
        // not merely unpaused.
        Assert.NotSame(played, loader.Current);
        Assert.Equal(1, loader.ActiveBuildIndex);
        var again = LevelController.Instance!;
        Assert.True(again.VertexMovePlane.IsFillMode && !again.IsFinishing);
        Assert.False(again.FinishedPanel.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSoundChoiceIsHeardKeptAndSilentWhilePaused(bool storedOn)
    {
        var store = new SettingsStore(folder);
        // Written before Start, so that the session finds the choice already stored.
        SoundSetting.Write(store, storedOn);
        var speakers = new RecordingSoundSink();
        Start(levelFile: null, level: 1, bot: new AutoplayRequest(Levels: 1, Clumsy: false));
        // Set before the first frame, so that the sink hears the run from its beginning.
        session!.Speakers = speakers;
        for (int i = 0; i < 600; i++) Tick();
        Assert.Equal(storedOn, speakers.Played.Count > 0);

        Tick(escape: true);
        Assert.Equal(PauseAction.Sound, Click(PauseAction.Sound));
        // A new store on the same folder has nothing in memory from the one above, so the choice
        // must have reached the disk.
        Assert.Equal(!storedOn, SoundSetting.Read(new SettingsStore(folder)));
        int heard = speakers.Played.Count;
        for (int i = 0; i < 100; i++) Tick();
        Assert.Equal(heard, speakers.Played.Count);

        Click(PauseAction.Resume);
        for (int i = 0; i < 600; i++) Tick();
        // With storedOn true the click turned sound off, so the count must stay at heard. With
        // false it turned sound on, and 600 frames must add to it.
        Assert.Equal(!storedOn, speakers.Played.Count > heard);
    }

    [Fact]
    public void ARecordingMadeWithPausesReplaysWhatTheLevelSaw()
    {
        string level = WriteLevel();
        string record = Path.Combine(folder, "paused.jsonl");
        Start(level, record: record);
        Tick();
        Mouse(true, new Vector2(100, 400));
        Mouse(false, new Vector2(120, 420));
        Click(PauseAction.Pause);
        for (int i = 0; i < 10; i++) Tick();
        Click(PauseAction.Resume);
        Mouse(true, new Vector2(300, 800));
        // Escape cuts the second press short at 300,800. With the finished first press that makes
        // two downs and two ups, the four lines counted below.
        Tick(escape: true);
        Mouse(false, new Vector2(10, 10));
        Click(PauseAction.Resume);
        for (int i = 0; i < 5; i++) Tick();
        var live = DebugLog.Lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToList();
        // The recording has to be finished before it is replayed. The field is set to null so that
        // Dispose does not dispose the session again.
        session!.Dispose();
        session = null;
        Assert.Equal(4, live.Count);

        DebugLog.Clear();
        // No level is named on the command line, so the recording itself must say which one to
        // load.
        Assert.Equal(0, App.Run(["--headless", "--replay", record, "--data-dir", folder]));
        // Unlike Seen, this keeps the frame numbers, so the replay must deliver each event in the
        // same level frame and the paused frames must not count.
        Assert.Equal(live, DebugLog.Lines.Where(l => l.StartsWith("frame ", StringComparison.Ordinal)).ToList());
    }
}
