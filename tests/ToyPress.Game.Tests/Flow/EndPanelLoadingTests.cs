/*
 * Writes three small levels and a build order to a temporary folder, loads them through
 * LevelLoader and plays them by scripted pointer presses. Finish takes the loaded level from
 * filling to the shown end panel, Tap presses one control and Run steps the scene, so a test loads
 * a level, runs one frame and then calls Finish and Tap in turn. The pointer source and analytics
 * sink are static, so the constructor installs them and Dispose takes them off.
 */
using Game;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Services;
using ToyPress.Engine.UI;

namespace ToyPress.Game.Tests.Flow;

/// <summary>The end panel's buttons, pressed with the pointer, loading levels through a real catalog on disk.</summary>
public sealed class EndPanelLoadingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static readonly string[] Names = { "First", "Second", "Third" };

    /// <summary>
    /// A fresh name for each test instance, so a test can damage its own level files without
    /// touching another's.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "toypress-flow-" + Guid.NewGuid().ToString("N"));
    private readonly Scene scene = new();
    private readonly ScriptedPointer script = new();
    private readonly RecordingAnalyticsSink sink = new();
    private readonly LevelLoader loader;

    public EndPanelLoadingTests()
    {
        Directory.CreateDirectory(folder);
        var files = Names.Select(n => n.ToLowerInvariant() + ".json").ToArray();
        // The build order is a JSON array of file names, here first.json, second.json and
        // third.json, and a level's place in it is its build index from 0.
        File.WriteAllText(Path.Combine(folder, LevelCatalog.BuildOrderFile), "[" + string.Join(", ", files.Select(f => $"\"{f}\"")) + "]");
        for (int i = 0; i < files.Length; i++) File.WriteAllText(Path.Combine(folder, files[i]), FlowLevelFile.Text(Names[i]));
        Pointer.Reset();
        UiEvents.Reset();
        Pointer.Source = script;
        Analytics.Sink = sink;
        loader = new LevelLoader(scene, new LevelCatalog(folder));
    }

    public void Dispose()
    {
        Analytics.Sink = null;
        Pointer.Source = null;
        Pointer.Reset();
        scene.Clear();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NextToyGoesThroughTheBuildOrderAndWrapsToTheFirstLevel()
    {
        loader.LoadLevel(1);
        Run(1);

        Finish();
        Tap("nextToy");
        Assert.Equal(2, loader.ActiveBuildIndex);
        Assert.Equal("Third", loader.Current!.Name);

        Finish();
        Tap("nextToy");
        Assert.Equal(0, loader.ActiveBuildIndex);
        Assert.Equal("First", loader.Current!.Name);

        // Each load gives one started record and each toy played gives one finished record; First
        // is loaded last and not played, so it is only started.
        Assert.Equal(new[]
        {
            "level_started 1", "level_finished 1",
            "level_started 2", "level_finished 2",
            "level_started 0",
        }, sink.Records.Select(r => r.Event + " " + r.Level));
        Assert.All(sink.Records.Where(r => r.Event == "level_finished"), r =>
        {
            Assert.True(r.Completed);
            Assert.Equal(1f, r.Score);
            Assert.Null(r.Properties);
        });
    }

    [Fact]
    public void TryAgainRebuildsTheSameLevelFromItsFile()
    {
        loader.LoadLevel(0);
        Run(1);
        // Taken before the reload, because the old objects are needed afterwards to show that new
        // ones replaced them, rather than the same ones being reset.
        var oldController = LevelController.Instance!;
        var oldSegment = loader.Current!.Object("segment").GetComponent<FormDragTarget>()!;

        Finish();
        Assert.Equal(1, oldSegment.Fill);
        Tap("tryAgain");

        Assert.Equal(0, loader.ActiveBuildIndex);
        Assert.True(oldController.SceneObject.IsDestroyed);
        Assert.NotSame(oldController, LevelController.Instance);
        Assert.Equal(0, loader.Current!.Object("segment").GetComponent<FormDragTarget>()!.Fill);
        Assert.False(loader.Current.Object("panel").ActiveSelf);
        Assert.False(loader.Current.Object("finishButton").ActiveSelf);
        Assert.Equal(new[] { "level_started 0", "level_finished 0", "level_started 0" },
            sink.Records.Select(r => r.Event + " " + r.Level));
    }

    [Fact]
    public void ALevelOutsideTheBuildOrderIsReloadedFromItsFileAndLeadsOnToTheFirstLevel()
    {
        var extra = Path.Combine(folder, "extra.json");
        File.WriteAllText(extra, FlowLevelFile.Text("Extra"));
        loader.LoadLevelFile(extra);
        Run(1);
        // -1 says the level has no place in the build order. Try again must then go by its file,
        // and next toy leads to index 0.
        Assert.Equal(-1, loader.ActiveBuildIndex);

        Finish();
        Tap("tryAgain");
        Assert.Equal("Extra", loader.Current!.Name);
        Assert.Equal(0, loader.Current.Object("segment").GetComponent<FormDragTarget>()!.Fill);

        Finish();
        Tap("nextToy");
        Assert.Equal(0, loader.ActiveBuildIndex);
        Assert.Equal("First", loader.Current!.Name);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("not JSON")]
    public void NextToyGoesPastAFileThatWentBadWithOneLine(string damage)
    {
        // Starts at Second and damages Third only after that load, so the press of next toy is
        // what meets the bad file; passing index 2 wraps round to 0.
        loader.LoadLevel(1);
        Run(1);
        string third = Path.Combine(folder, "third.json");
        string text = File.ReadAllText(third);
        File.WriteAllText(third, damage == "truncated" ? text[..(text.Length / 2)] : "not a level");
        // Drops earlier messages, so that Single counts only what is reported from here on.
        Diagnostics.Clear();

        Finish();
        Tap("nextToy");

        Assert.Equal(0, loader.ActiveBuildIndex);
        Assert.Equal("First", loader.Current!.Name);
        var line = Assert.Single(Diagnostics.Messages, m => m.StartsWith("error:", StringComparison.Ordinal));
        Assert.StartsWith($"error: next toy: {third}: invalid JSON at line", line);
        Assert.EndsWith("; going on to the toy after it", line);
    }

    // Fills the one segment, presses the finish button twice (end of filling, then the finish) and waits for the panel.
    private void Finish()
    {
        var level = loader.Current!;
        level.Object("segment").GetComponent<FormDragTarget>()!.ParticlesAdded();
        Assert.True(level.Object("finishButton").ActiveSelf);
        Tap("finishButton");
        Assert.False(level.Object("panel").ActiveSelf);

        // The surface stands pressed already: the plane's next update brings the button back.
        Run(7);
        Assert.True(level.Object("finishButton").ActiveSelf);
        Tap("finishButton");
        // Twenty frames are a third of a second, enough for the panel to show in these levels.
        Run(20);
        Assert.True(level.Object("panel").ActiveSelf);
    }

    // Presses and releases the pointer over a control, as a player would; the click lands in the release frame.
    private void Tap(string id)
    {
        var rect = UiRect.RectOf(loader.Current!.Object(id));
        // The rectangle is in reference units while the pointer works in screen pixels, so the
        // centre is converted before it is scripted.
        var at = UiLayout.ReferenceToScreen(rect.Center);
        // The script is keyed by frame number: at frame count 10 the press falls on 11 and the
        // release on 12, and Run(3) goes on to 13, one frame past the click.
        int frame = Time.FrameCount + 1;
        script.At(frame, true, at).At(frame + 1, false, at);
        Run(3);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) scene.Frame(Dt);
    }
}
