/*
 * Turns a command line into one run and an exit code. Run parses the arguments first, so a usage
 * error or a help request ends before any listener is attached. It then takes the first mode whose
 * option is set, and only when none is does it resolve a plan for the headless or windowed game.
 * Failures listed in IsUserFault become one line on stderr and exit code 1.
 */
using ToyPress.Desktop.CommandLine;
using ToyPress.Desktop.Hosting;
using ToyPress.Desktop.Input;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop;

/// <summary>The program: reads the command line and runs the window, a headless loop or the draw benchmark.</summary>
public static class App
{
    public static int Run(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("ToyPress: " + e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(OptionParser.HelpText);
            return 0;
        }

        // Game lines are the program's output; the engine's own notes go to stderr.
        DebugLog.Listener = Console.Out.WriteLine;
        Diagnostics.Listener = Console.Error.WriteLine;
        try
        {
            // The order decides when several modes are given: with files to check and a draw
            // count, only the check runs. The count options are tested for null, so a count of 0
            // still selects its benchmark.
            if (options.CheckFiles is { } files) return LevelCheck.Run(files, Console.Out);
            if (options.BenchDraw is int count)
                return Bench.DrawBenchmark.Run(count, options.Frames, msaa: !options.NoMsaa, shadows: !options.NoShadows);
            if (options.BenchStartup) return Bench.StartupBenchmark.Run(options.Level ?? 0, msaa: !options.NoMsaa);
            if (options.BenchGrains is int grains)
                return Bench.DrawBenchmark.RunGrains(grains, options.Frames, msaa: !options.NoMsaa, options.Level, shadows: !options.NoShadows);
            if (options.ExportToys is { } exportFolder) return ExportToys(options.DataDir, exportFolder);
            if (options.BenchReplay is { } recording) return Bench.DrawBenchmark.RunReplay(recording, msaa: !options.NoMsaa, options.DataDir);
            // One unattended option is enough to make the plan non-interactive, so a windowed run
            // with a frame count set is not interactive either.
            var plan = RunPlan.Resolve(options, interactive: !options.Headless && options.ScreenshotFile is null
                                                             && options.Frames is null && options.ReplayFile is null
                                                             && !options.Autoplay);
            var autoplay = options.Autoplay ? new AutoplayRequest(options.AutoplayLevels, options.Clumsy, options.AutoplayTrace, options.Sloppy) : null;
            return options.Headless
                ? HeadlessRunner.Run(plan, options.Frames, autoplay, options.RecordFile)
                : WindowRunner.Run(options, plan, autoplay);
        }
        catch (Exception e) when (IsUserFault(e))
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Run can be called inside another process, as the shelf benchmark does with the
            // console redirected. The delegates hold the writer that was current when they were
            // set, so left in place they would keep writing to it after the caller restores its
            // own.
            DebugLog.Listener = null;
            Diagnostics.Listener = null;
        }
    }

    /// <summary>--export-toys: every keepsake into a folder, for scripts.</summary>
    private static int ExportToys(string? dataDir, string folder)
    {
        if (File.Exists(folder))
        {
            Console.Error.WriteLine($"--export-toys {folder}: is a file, not a folder");
            return 1;
        }
        // Outside the try below, so a failure here reaches the catch in Run and is printed without
        // the --export-toys prefix.
        var store = new Keepsakes.KeepsakeStore(Engine.Services.DataFolder.Resolve(dataDir));
        int count;
        try
        {
            count = Keepsakes.KeepsakeExport.ExportAll(store, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--export-toys {folder}: {e.Message}");
            return 1;
        }
        Diagnostics.Info($"export: {count} keepsake{(count == 1 ? "" : "s")} written to {folder}");
        return 0;
    }

    /// <summary>
    /// Anything not listed escapes Run with its stack trace. A UsageException thrown after parsing
    /// ends in 1, not the 2 of a failed parse.
    /// </summary>
    private static bool IsUserFault(Exception e)
        => e is LevelDataException or BuildOrderException or ReplayFileException or UsageException or IOException or UnauthorizedAccessException;
}
