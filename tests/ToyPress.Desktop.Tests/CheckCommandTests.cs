/*
 * Runs the app's --check command inside the test process and compares its exit code and standard
 * output with what is expected. The constructor builds a temporary levels folder from copies of
 * the shipped kits and models, so a test can damage a kit without touching the shipped one. Check
 * swaps the console streams around the run and hands back the code and the text.
 */
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Tests;

/// <summary>--check as an editor or CI runs it: every fault of every file, one line each, and the exit code.</summary>
public sealed class CheckCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "toypress-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>A levels folder of its own with the shipped kits and models, so broken copies read as shipped ones do.</summary>
    public CheckCommandTests()
    {
        var shipped = LevelCatalog.FindFolder()!;
        foreach (var sub in new[] { "kit", "models" })
        {
            var from = Path.Combine(shipped, sub);
            if (!Directory.Exists(from)) continue;
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The relative path is kept so that subfolders survive; File.Copy does not make
                // directories, hence the next step.
                var to = Path.Combine(folder, "levels", sub, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }
        // Needed even when neither subfolder was copied, because WriteAllText fails if its
        // directory is missing.
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "levels", LevelCatalog.BuildOrderFile), "[]");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Out) Check(params string[] files)
    {
        var stdout = Console.Out;
        var stderr = Console.Error;
        var o = new StringWriter();
        Console.SetOut(o);
        Console.SetError(new StringWriter());
        try
        {
            // The tuple is evaluated left to right, so the text is taken only after the run has
            // finished.
            return (App.Run(["--check", .. files]), o.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    private static string[] ShippedLevels()
    {
        var levels = LevelCatalog.FindFolder()!;
        return new LevelCatalog(levels).FileNames.Select(f => Path.Combine(levels, f))
            .Concat(Directory.GetFiles(Path.Combine(levels, "dev"), "*.json"))
            .Append(Path.Combine(levels, "00-sandbox.json")).ToArray();
    }

    [Fact]
    public void The_shipped_levels_pass()
    {
        var (code, output) = Check(ShippedLevels());
        // Compared before the exit code, so that a failure shows the fault lines themselves.
        Assert.Equal("", output);
        Assert.Equal(0, code);
    }

    [Fact]
    public void Every_fault_of_every_broken_file_is_one_line_and_the_good_ones_print_nothing()
    {
        var levels = LevelCatalog.FindFolder()!;
        var good = Path.Combine(levels, "01-waffle.json");
        // Three faults where the reader goes on: in an override, in the toy's own objects, in a kit.
        var text = File.ReadAllText(good);
        var sky = text.Replace("\"backgroundTop\": [1, 0.86, 0.9, 1]", "\"backgroundTop\": [1, 0.86, 9, 1]");
        var broken = sky.Replace("\"sharedMesh\": \"#table\"", "\"sharedMesh\": \"#tabel\"");
        // Replace returns the text unchanged when it finds no match. These checks catch a shipped
        // level that was edited so that a fault is no longer planted.
        Assert.NotEqual(text, sky);
        Assert.NotEqual(sky, broken);
        var finish = Path.Combine(folder, "levels", "kit", "finish.json");
        var kit = File.ReadAllText(finish);
        File.WriteAllText(finish, kit.Replace("\"fontSize\": 84", "\"fontSize\": 5000"));
        Assert.NotEqual(kit, File.ReadAllText(finish));
        var two = Path.Combine(folder, "levels", "two.json");
        File.WriteAllText(two, broken);
        var torn = Path.Combine(folder, "levels", "torn.json");
        File.WriteAllText(torn, "{ \"objects\": [ { \"id\": \"a\" }\n");
        var (code, output) = Check(good, two, torn);
        Assert.Equal(1, code);
        // Files come in argument order. Indexes count from 0: in [1, 0.86, 9, 1] the bad 9 is
        // backgroundTop[2]. The good level prints nothing although the copied kit is broken, since
        // it lies in the shipped folder.
        Assert.Equal(new[]
        {
            $"{two}:include[1].override.cam.Camera.backgroundTop[2]: 9 is out of range (expected a number from 0 to 1)",
            $"{two}:objects[0].components[0] (MeshHolder).sharedMesh: no asset named \"tabel\"",
            $"{two}:in kit/finish.json: objects[2].children[0].components[1] (Label).fontSize: 5000 is out of range (expected a number from 0 to 1000)",
            $"{torn}:: invalid JSON at line 2: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.",
        }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray());
    }
}
