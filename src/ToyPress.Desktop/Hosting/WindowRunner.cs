using Raylib_cs;
using ToyPress.Desktop.Audio;
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Input;
using ToyPress.Desktop.Keepsakes;
using ToyPress.Desktop.Rendering;
using ToyPress.Desktop.Screens;
using ToyPress.Desktop.Window;
using EngineSound = ToyPress.Engine.Services.Sound;

namespace ToyPress.Desktop.Hosting;

/// <summary>The windowed run: one engine frame per drawn frame, then the scene and the UI are drawn.</summary>
public static class WindowRunner
{
    public const int DefaultScreenshotFrames = 60;

    public static int Run(ProgramOptions options, RunPlan plan, AutoplayRequest? autoplay = null)
    {
        bool screenshot = options.ScreenshotFile is not null;
        if (screenshot && Path.GetDirectoryName(Path.GetFullPath(options.ScreenshotFile!)) is { } folder && !Directory.Exists(folder))
        {
            Console.Error.WriteLine($"{options.ScreenshotFile}: folder {folder} does not exist");
            return 1;
        }
        // Opening the window takes a good fifth of a second: compile and read the start level meanwhile.
        Warmup.Start(plan);
        if (!WindowOpening.TryOpen(plan.Width, plan.Height, vsync: !screenshot, msaa: !options.NoMsaa)) return 1;
        try
        {
            using var renderer = new SceneRenderer { DebugDraw = options.DebugDraw, UseShadows = !options.NoShadows };
            WindowOpening.Warm(renderer);
            // Pictures are made in silence; a played window plays its sounds when it can.
            using var speakers = screenshot ? null : SpeakerSink.TryOpen(options.Mute);
            using var session = GameSession.Create(plan, new MousePointerSource(), options.RecordFile, autoplay, pausable: true);
            // The session lets sounds through as the player's choice says, and not while paused.
            session.Speakers = speakers;
            using var report = session.NewAutoplayReport();
            session.Levels.LevelReplaced += _ => renderer.ReleaseLevelResources();
            if (session.Levels.Catalog is { } catalog) renderer.Textures.SearchFolders.Add(catalog.Folder);
            if (plan.LevelFile is not null)
                renderer.Textures.SearchFolders.Insert(0, Path.GetDirectoryName(Path.GetFullPath(plan.LevelFile))!);

            using var flow = new ScreenFlow(session, StartOf(options));
            if (screenshot && flow.OnMenu) return ScreenShot.Take(flow, renderer, options);
            if (screenshot)
            {
                int code = RunScreenshot(session, renderer, options.ScreenshotFile!, options.Frames ?? DefaultScreenshotFrames,
                    session.HasBot, options.ScreenshotPaused);
                return code != 0 ? code : report?.Finish() ?? 0;
            }

            var watch = options.Watch ? new LevelWatch(session.Levels.Loader) : null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int? limit = options.Frames;
            for (int frame = 0; !Raylib.WindowShouldClose() && (limit is null || frame < limit) && !session.BotDone; frame++)
            {
                GameWindow.SyncScreenSize();
                if (flow.OnMenu)
                {
                    if (flow.Tick(Raylib.GetMouseWheelMove(), Raylib.IsKeyPressed(KeyboardKey.Escape), Raylib.GetFrameTime())) break;
                    Raylib.BeginDrawing();
                    flow.Draw(renderer, renderer.UiFont);
                    Raylib.EndDrawing();
                    continue;
                }
                var action = session.Tick(limit is null ? Raylib.GetFrameTime() : HeadlessRunner.FrameTime,
                    Raylib.IsKeyPressed(KeyboardKey.Escape));
                if (action == PauseAction.Quit) break;
                flow.Returned(action);
                watch?.Poll(clock.Elapsed);
                Raylib.BeginDrawing();
                renderer.Draw(session.Scene, frozen: session.IsPaused);
                // The photo is of the end card alone: no pause button, no bot's finger.
                KeepsakePhoto.TakeIfAwaited(session.Keepsakes);
                if (session.HasBot) BotFinger.Draw();
                PauseMenuDrawer.Draw(session.Pause!, renderer.UiFont);
                if (watch?.Fault is { } fault) WatchFaultDrawer.Draw(fault, renderer.UiFont);
                Raylib.EndDrawing();
            }
            return report?.Finish() ?? 0;
        }
        finally
        {
            EngineSound.Sink = null;
            GameWindow.Close();
        }
    }

    /// <summary>
    /// The home screen, unless the command line names a level, a replay, the bot or a screenshot of play; a screenshot
    /// of a screen opens on it.
    /// </summary>
    public static StartScreen StartOf(ProgramOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Screen != StartScreen.Level) return options.Screen;
        bool straightIn = options.Level is not null || options.LevelFile is not null || options.ReplayFile is not null
                          || options.Autoplay || options.ScreenshotFile is not null;
        return straightIn ? StartScreen.Level : StartScreen.Home;
    }

    /// <summary>Fixed 1/60 s frames, so the same command gives the same picture; <paramref name="paused"/> opens the pause panel after the last.</summary>
    private static int RunScreenshot(GameSession session, SceneRenderer renderer, string file, int frames, bool showFinger, bool paused)
    {
        bool saved = false;
        for (int frame = 1; frame <= frames; frame++)
        {
            GameWindow.SyncScreenSize();
            session.Tick(HeadlessRunner.FrameTime, escape: false);
            if (paused && frame == frames) session.Pause!.Open();
            Raylib.BeginDrawing();
            renderer.Draw(session.Scene, frozen: session.IsPaused);
            KeepsakePhoto.TakeIfAwaited(session.Keepsakes);
            if (showFinger) BotFinger.Draw();
            PauseMenuDrawer.Draw(session.Pause!, renderer.UiFont);
            if (frame == frames) saved = ScreenCapture.SavePng(file);
            Raylib.EndDrawing();
        }
        return saved ? 0 : 1;
    }
}
