/*
 * Feeds damaged level text to the loader and fails only when a mutant is refused badly, throws, or
 * stops the physics. One theory mutates the level files in memory; the other overwrites a kit in a
 * temporary copy of the levels folder and loads an unchanged toy that includes it. Both derive a
 * seed per mutation and hand the text to Play, which returns null or a description of the fault,
 * so one bad mutant does not hide the next. Pointer, Layers, Diagnostics and GameRandom are
 * static, so Play resets them before each mutant and Dispose clears the pointer and layers after
 * each test.
 */
using System.Globalization;
using Bot;
using ToyPress.Engine.Core;
using ToyPress.Engine.Input;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Physics;
using ToyPress.GameCode;

namespace ToyPress.Game.Tests.Levels;

/// <summary>
/// Seeded mutations of every level file in the repository are read; a refused one must be refused with the one-line
/// error naming the file, an accepted one is built and played for some frames with random taps, and nothing may
/// throw out of a frame. TOYPRESS_FUZZ_MUTATIONS (per file) and TOYPRESS_FUZZ_SEED make a longer or another run;
/// TOYPRESS_FUZZ_BOT_FRAMES plays each accepted mutant with the bot for that many frames instead of random taps.
/// </summary>
public sealed class LevelFuzzTests : IDisposable
{
    /// <summary>
    /// Bounds both the frames played and the frames in which RandomTaps starts a press; a bot run
    /// uses its own count.
    /// </summary>
    private const int Frames = 20;

    public LevelFuzzTests()
    {
        LevelReader.RegisterAssembly(GameAssembly.Assembly);
        // RandomTaps draws its pixels from this same 540 by 960 range, so the two must change
        // together.
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose()
    {
        Pointer.Source = null;
        Pointer.Reset();
        Layers.Reset();
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Enumeration order is not guaranteed by the file system, so the ordinal sort keeps the
        // list of cases the same on different machines.
        foreach (var f in Directory.EnumerateFiles(LevelsFolder(), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (Path.GetFileName(f) != LevelCatalog.BuildOrderFile) data.Add(Path.GetRelativePath(LevelsFolder(), f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Mutated_levels_are_refused_in_one_line_or_play_without_throwing(string file)
    {
        int mutations = Setting("TOYPRESS_FUZZ_MUTATIONS", 40);
        int baseSeed = Setting("TOYPRESS_FUZZ_SEED", 1);
        int botFrames = Setting("TOYPRESS_FUZZ_BOT_FRAMES", 0);
        var catalog = new LevelCatalog(LevelsFolder());
        var mutator = new LevelMutator(File.ReadAllText(Path.Combine(LevelsFolder(), file)));
        var failures = new List<string>();
        int refused = 0;
        // Ten failures end the loop early, which keeps the assertion message readable when one
        // defect breaks many mutants.
        for (int m = 0; m < mutations && failures.Count < 10; m++)
        {
            // Base seed 1 with m = 7 gives 1000010. Neighbouring base seeds start 1,000,003 apart,
            // so their runs do not overlap below that many mutations; a large base seed wraps
            // round instead of throwing.
            int seed = unchecked(baseSeed * 1_000_003 + m);
            var (text, mutation) = mutator.Mutate(seed);
            var fault = Play(text, file, catalog, seed, botFrames, ref refused);
            if (fault is not null) failures.Add($"{file} seed {seed} ({mutation}): {fault}");
        }
        Console.WriteLine($"{file}: {mutations} mutations from seed {baseSeed}{(botFrames > 0 ? $", bot {botFrames} frames" : "")}, {refused} refused, {failures.Count} failed");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    public static TheoryData<string> Kits()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(LevelsFolder(), "kit"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>A kit is mutated in a copy of the levels folder and read through the first toy that includes it.</summary>
    [Theory]
    [MemberData(nameof(Kits))]
    public void Mutated_kits_are_refused_in_one_line_naming_the_toy_or_play_without_throwing(string kit)
    {
        int mutations = Setting("TOYPRESS_FUZZ_MUTATIONS", 40);
        int baseSeed = Setting("TOYPRESS_FUZZ_SEED", 1);
        var copy = Path.Combine(Path.GetTempPath(), "toypress-kitfuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The kit has to be changed on disk, because the toy's text only refers to it; copying
            // the whole folder keeps the repository's files untouched.
            foreach (var f in Directory.EnumerateFiles(LevelsFolder(), "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(copy, Path.GetRelativePath(LevelsFolder(), f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var catalog = new LevelCatalog(copy);
            var kitPath = Path.Combine(copy, "kit", kit);
            // Must run before the first overwrite, while the copied kits are still intact. Sources
            // is matched against the exact path string, so kitPath is built from the same root;
            // First throws if no toy includes the kit.
            var toy = catalog.FileNames.First(n => LevelReader.ReadFile(Path.Combine(copy, n)).Sources.Contains(kitPath));
            var toyText = File.ReadAllText(Path.Combine(copy, toy));
            var mutator = new LevelMutator(File.ReadAllText(kitPath));
            var failures = new List<string>();
            int refused = 0;
            for (int m = 0; m < mutations && failures.Count < 10; m++)
            {
                int seed = unchecked(baseSeed * 1_000_003 + m);
                var (text, mutation) = mutator.Mutate(seed);
                File.WriteAllText(kitPath, text);
                // The toy's name is passed, not the kit's, so a refusal caused by the kit must
                // still begin with the toy's file name.
                var fault = Play(toyText, toy, catalog, seed, botFrames: 0, ref refused);
                if (fault is not null) failures.Add($"{kit} seed {seed} ({mutation}): {fault}");
            }
            Console.WriteLine($"{kit} through {toy}: {mutations} mutations from seed {baseSeed}, {refused} refused, {failures.Count} failed");
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>What went wrong with one mutated level, or null when it was refused properly or played on.</summary>
    private static string? Play(string text, string file, LevelCatalog catalog, int seed, int botFrames, ref int refused)
    {
        Diagnostics.Clear();
        Layers.Reset();
        // The mutation's seed also drives the game's random numbers and the taps or bot, so the
        // seed in a failure message identifies the whole run.
        GameRandom.SetSeed(seed);
        var scene = new Scene();
        var loader = new LevelLoader(scene, catalog);
        Pointer.Reset();
        Pointer.Source = botFrames > 0 ? new PlayerBot(seed) : RandomTaps(seed);
        int frames = botFrames > 0 ? botFrames : Frames;
        try
        {
            // Only loading sits inside this inner try. A LevelDataException thrown later by a
            // frame reaches the outer catch and counts as a failure, not a refusal.
            try
            {
                loader.LoadFromString(text, file);
            }
            catch (LevelDataException e)
            {
                refused++;
                if (e.Message.Contains('\n') || e.Message.Contains('\r')) return "a refusal of more than one line: " + e.Message;
                return e.Message.StartsWith(file + ": ", StringComparison.Ordinal) ? null : "a refusal not naming the file: " + e.Message;
            }
            // A bot may finish before its frames are used up and ends the loop; with scripted taps
            // the pattern never matches a finished bot, so the full count runs.
            for (int f = 0; f < frames && Pointer.Source is not PlayerBot { IsDone: true }; f++) scene.Frame(1f / 60);
            // A fault must be pinned on an object, not stop the level's physics as a whole.
            return Diagnostics.Messages.FirstOrDefault(static m => m.Contains("physics stops", StringComparison.Ordinal));
        }
        catch (Exception e)
        {
            // Returning the exception as text lets the caller add the seed and mutation and go on
            // to the next mutant.
            return $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}";
        }
        finally
        {
            Pointer.Source = null;
            scene.Clear();
            (scene.Physics as IDisposable)?.Dispose();
        }
    }

    private static ScriptedPointer RandomTaps(int seed)
    {
        var taps = new Random(seed);
        var pointer = new ScriptedPointer();
        // Presses start at frame 2 and then 2 to 5 frames apart, which gives 4 to 9 of them. Each
        // is released 1 or 2 frames later at another random pixel, so it may also act as a short
        // drag.
        for (int f = 2; f < Frames; f += taps.Next(2, 6))
            pointer.Down(f, taps.Next(540), taps.Next(960)).Up(f + taps.Next(1, 3), taps.Next(540), taps.Next(960));
        return pointer;
    }

    /// <summary>
    /// An unset or unreadable variable gives the fallback. Zero and negative numbers are accepted,
    /// and as a mutation count they make the loop run no mutants.
    /// </summary>
    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    private static string LevelsFolder()
    {
        // Climbs from the test's output folder until it finds the solution file, so the tests do
        // not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ToyPress.slnx"))) return Path.Combine(dir.FullName, "levels");
        throw new DirectoryNotFoundException("no ToyPress.slnx above " + AppContext.BaseDirectory);
    }
}
