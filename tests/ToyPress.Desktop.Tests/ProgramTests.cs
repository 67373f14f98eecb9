/*
 * Checks the program from outside by its exit code and by what it writes to stdout and stderr.
 * Most tests call App.Run in the test process through RunInProcess, which swaps the console
 * writers for the length of the call. The tests for the window start ToyPress.dll as a process of
 * its own, where the environment can be changed and output from native libraries is caught as
 * well. Code 2 stands for a bad option, 1 for a start that was refused and 0 for a normal end.
 * Files go into temporary folders that the tests delete.
 */
using System.Diagnostics;
using ToyPress.Engine.Core;

namespace ToyPress.Desktop.Tests;

/// <summary>The program as a user starts it: exit codes and what it prints.</summary>
public sealed class ProgramTests
{
    /// <summary>
    /// Console writers belong to the whole process, so anything else that prints during the call
    /// lands in the result too. They are put back in finally, or an exception in App.Run would
    /// leave later tests writing into these buffers.
    /// </summary>
    private static (int Code, string Out, string Err) RunInProcess(params string[] args)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            int code = App.Run(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void BadOptionAnswersWithOneLineAndCodeTwo()
    {
        // --level takes the next argument as its value even though it looks like an option, so the
        // message quotes "--frames" as the bad number.
        var (code, stdout, stderr) = RunInProcess("--level", "--frames");
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Equal("ToyPress: --level needs a whole number, not \"--frames\"", stderr.TrimEnd());
    }

    [Fact]
    public void HelpExitsZero()
    {
        var (code, stdout, _) = RunInProcess("--help");
        Assert.Equal(0, code);
        Assert.StartsWith("Usage: ToyPress", stdout);
    }

    [Fact]
    public void HeadlessRunsTheFramesAndExitsZero()
    {
        string data = Directory.CreateTempSubdirectory("toypress-headless-").FullName;
        var (code, _, stderr) = RunInProcess("--headless", "--frames", "45", "--seed", "3", "--data-dir", data);
        Directory.Delete(data, recursive: true);
        Assert.Equal(0, code);
        // Frame count and seed are static and keep their values after the run, which is why they
        // can be read here.
        Assert.Equal(45, Time.FrameCount);
        Assert.Equal(3, GameRandom.Seed);
        Assert.DoesNotContain("error", stderr);
    }

    /// <summary>
    /// Null content means that no file is written: one case leaves the path missing, the other
    /// makes a folder there.
    /// </summary>
    [Theory]
    [InlineData("missing.json", null, "missing.json: file not found")]
    [InlineData("folder", null, "folder: is a folder, not a level file")]
    [InlineData("bad.json", "{\"objects\": [{\"components\": [{\"type\": \"Nope\"}]}]}",
        "bad.json: objects[0].components[0].type: unknown component type \"Nope\"")]
    public void ABadLevelFileIsOneLineNamingItAndCodeOne(string name, string? content, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("toypress-badlevel-").FullName;
        try
        {
            string path = Path.Combine(dir, name);
            if (name == "folder") Directory.CreateDirectory(path);
            else if (content is not null) File.WriteAllText(path, content);

            var (code, _, stderr) = RunInProcess("--headless", "--frames", "1", "--level-file", path, "--data-dir", dir);

            Assert.Equal(1, code);
            // The expected text starts with the file name, so combining it with the folder yields
            // the full path followed by the message, as the program prints it.
            Assert.Equal(Path.Combine(dir, expected), stderr.TrimEnd());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// In the second case both window sizes are over 4096, yet one line is expected, about
    /// window[0]. The ":1" is the header's line in the recording.
    /// </summary>
    [Theory]
    [InlineData("{\"window\":[540,960],\"level\":-1}", "rec.jsonl:1: \"level\" must be at least 0, not -1")]
    [InlineData("{\"window\":[16384,16384],\"level\":0}", "rec.jsonl:1: \"window[0]\" must be at most 4096")]
    public void AReplayHeaderIsCheckedLikeTheCommandLine(string header, string expected)
    {
        string dir = Directory.CreateTempSubdirectory("toypress-badheader-").FullName;
        try
        {
            string path = Path.Combine(dir, "rec.jsonl");
            // A well-formed event follows the header, so the header alone is the reason for the
            // refusal.
            File.WriteAllText(path, header + "\n{\"frame\":1,\"down\":false,\"x\":0,\"y\":0}\n");

            var (code, _, stderr) = RunInProcess("--headless", "--replay", path, "--data-dir", dir);

            Assert.Equal(1, code);
            Assert.Equal(Path.Combine(dir, expected), stderr.TrimEnd());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The second and the fourth of four levels are broken, with a good one between them. Two lines
    /// in that order show that the check goes on after the first error and covers levels a run of 5
    /// frames would not get to.
    /// </summary>
    [Fact]
    public void ABrokenFileAnywhereInTheBuildOrderRefusesTheStartWithOneLineEach()
    {
        string dir = Directory.CreateTempSubdirectory("toypress-order-").FullName;
        string working = Directory.GetCurrentDirectory();
        try
        {
            // The program finds the levels folder from the working folder first.
            string levels = Path.Combine(dir, "levels");
            Directory.CreateDirectory(levels);
            // Looked up before the working folder changes below. Afterwards the search would find
            // the test's own levels folder instead of the shipped one.
            string shipped = LevelCatalogFolder();
            File.Copy(Path.Combine(shipped, "00-pudding.json"), Path.Combine(levels, "a.json"));
            File.WriteAllText(Path.Combine(levels, "b.json"), File.ReadAllText(Path.Combine(shipped, "01-waffle.json"))[..500]);
            File.Copy(Path.Combine(shipped, "00-pudding.json"), Path.Combine(levels, "c.json"));
            File.WriteAllText(Path.Combine(levels, "d.json"), "{ \"objects\": [ }");
            File.WriteAllText(Path.Combine(levels, "build-order.json"), "[\"a.json\", \"b.json\", \"c.json\", \"d.json\"]");
            Directory.SetCurrentDirectory(dir);

            var (code, _, stderr) = RunInProcess("--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"));

            Assert.Equal(1, code);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith(Path.Combine(levels, "b.json") + ": invalid JSON at line", lines[0]);
            Assert.StartsWith(Path.Combine(levels, "d.json") + ": invalid JSON at line 1", lines[1]);
        }
        finally
        {
            // The working folder is shared by the whole process, and some systems refuse to delete
            // a folder that is in use as one, so it is set back before the delete.
            Directory.SetCurrentDirectory(working);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string LevelCatalogFolder() => Engine.Levels.LevelCatalog.FindFolder()!;

    [Fact]
    public void ADataFolderThatCannotBeWrittenIsOneLineAndThePlayGoesOn()
    {
        string dir = Directory.CreateTempSubdirectory("toypress-readonly-").FullName;
        try
        {
            // Under a file, so the folder can never be made, whoever runs the test.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            string data = Path.Combine(dir, "file", "toypress");

            var (code, _, stderr) = RunInProcess("--headless", "--frames", "30", "--data-dir", data);

            Assert.Equal(0, code);
            // Info lines may appear beside the warning and are left out. The reason in brackets
            // comes from the system and differs between platforms, so just the text around it is
            // checked.
            var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                l => !l.StartsWith("info: ", StringComparison.Ordinal));
            Assert.StartsWith($"warning: data folder {data} cannot be written (", line);
            Assert.EndsWith("); playing on without saving", line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Opening a pipe for reading blocks until somebody writes to it. Nobody does here, so a
    /// program that opened it like a normal file would hang.
    /// </summary>
    [Theory]
    [InlineData("level")]
    [InlineData("replay")]
    [InlineData("settings")]
    public void APipeWhereAFileShouldBeIsOneLineNotAHang(string which)
    {
        // Windows has no mkfifo, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string dir = Directory.CreateTempSubdirectory("toypress-pipe-").FullName;
        try
        {
            // The settings file has a fixed name in the data folder, so for that case the pipe
            // takes its place. The other cases pass the path as an option.
            string pipe = Path.Combine(dir, which == "settings" ? "settings.json" : "pipe");
            using (var mkfifo = Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();
            string[] args = which switch
            {
                "level" => ["--headless", "--frames", "1", "--level-file", pipe, "--data-dir", dir],
                "replay" => ["--headless", "--replay", pipe, "--data-dir", dir],
                _ => ["--headless", "--frames", "1", "--data-dir", dir],
            };

            var (code, _, stderr) = RunInProcess(args);

            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (which == "settings")
            {
                // The game starts with defaults and keeps the odd file aside.
                Assert.Equal(0, code);
                // Other lines are allowed here, unlike in the two cases below, because the game
                // goes on to run its frame.
                Assert.Single(lines, l => l.StartsWith($"warning: settings file {pipe} is damaged (is not a regular file", StringComparison.Ordinal));
            }
            else
            {
                Assert.Equal(1, code);
                Assert.Equal(which == "level"
                    ? $"{pipe}: is not a regular file (a pipe, a device or a socket)"
                    : $"{pipe}: cannot read: is not a regular file (a pipe, a device or a socket)", Assert.Single(lines));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoInsteadOfCrashing()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ToyPress.dll"));
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(Path.Combine(Path.GetTempPath(), "toypress-nodisplay.png"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        // Both variables are removed from the child's environment alone, so neither an X11 nor a
        // Wayland display is offered and the test process keeps its own.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Equal("no display: set DISPLAY or run under xvfb-run", err.Trim());
    }

    /// <summary>
    /// The window played for a moment as its own process (the audio libraries write to the process's stderr, not
    /// to .NET's): without an audio device one info line says so and nothing else is said of sound; muted, not even that.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void SoundIsSilentWithOneLineWithoutAnAudioDeviceAndWithoutAnyWhenMuted(bool mute)
    {
        string data = Directory.CreateTempSubdirectory("toypress-sound-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Without --headless this opens a window, and --frames 20 is what makes it close by
        // itself.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "ToyPress.dll"), "--frames", "20", "--data-dir", data })
            start.ArgumentList.Add(a);
        if (mute) start.ArgumentList.Add("--mute");
        using var process = Process.Start(start)!;
        // Stdout is drained in the background while stderr is read to its end. If one of them were
        // left unread, its pipe could fill up and block the child, and neither side would get on.
        var stdoutTask = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the window did not close by itself");
        _ = stdoutTask.Result;
        Directory.Delete(data, recursive: true);

        Assert.Equal(0, process.ExitCode);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var aboutSound = lines.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)
                                          || l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        // Unmuted, no line at all is right on a machine with an audio device, and without one the
        // single info line is. Any further line, such as one from ALSA, fails the test.
        if (mute) Assert.Empty(aboutSound);
        else Assert.True(aboutSound.Count == 0 || aboutSound.SequenceEqual(["info: " + Audio.SpeakerSink.NoDeviceMessage]),
            "about sound: " + string.Join(" | ", aboutSound));
    }
}
