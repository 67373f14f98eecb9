/*
 * Starts several copies of the ToyPress.DataWorker program on one temporary folder and checks what
 * they leave behind. RunTogether launches them, collects exit codes and error output, and hands
 * both back; the tests then compare the settings keys or analytics lines on disk with the full set
 * the workers should have written. Names such as w1.7, worker and index, make each write
 * traceable.
 */
using System.Diagnostics;
using System.Text.Json;
using ToyPress.Engine.Services;

namespace ToyPress.Engine.Tests.Services;

/// <summary>Game processes sharing one data folder, run for real: no setting and no analytics line is lost.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Starts the workers together and waits for all; each one's exit code and stderr.</summary>
    private List<(int Code, string Errors)> RunTogether(string task, int workers, int count)
    {
        var worker = Path.Combine(AppContext.BaseDirectory, "ToyPress.DataWorker.dll");
        var processes = new List<Process>();
        for (int w = 0; w < workers; w++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // The order is the worker's command line: program, task, folder, worker name, count.
            // ArgumentList handles quoting, so a folder with spaces works.
            foreach (var a in new[] { worker, task, dir.Path, $"w{w}", count.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            // All are started before any is waited for, so that their writes overlap.
            processes.Add(Process.Start(start)!);
        }
        // Error output is read from all workers in the background, because one that fills its pipe
        // would block and never exit.
        var errors = processes.Select(static p => p.StandardError.ReadToEndAsync()).ToList();
        var results = new List<(int, string)>();
        for (int w = 0; w < workers; w++)
        {
            var p = processes[w];
            // Output is drained before the wait for the same reason.
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(240_000), "a worker did not finish");
            results.Add((p.ExitCode, errors[w].Result));
            p.Dispose();
        }
        return results;
    }

    [Fact]
    public void Two_processes_saving_settings_at_once_lose_none_and_never_find_the_file_damaged()
    {
        const int saves = 150;
        var results = RunTogether("settings", workers: 2, saves);

        // Any exception in a worker would show as an exit code other than 0 or as error text.
        Assert.All(results, r => Assert.Equal((0, ""), r));
        var store = new SettingsStore(dir.Path);
        // 2 x 150 = 300 keys in ordinal order, where w0.10 comes before w0.2; Keys must come back
        // sorted the same way.
        var expected = Enumerable.Range(0, 2).SelectMany(w => Enumerable.Range(0, saves).Select(i => $"w{w}.{i}")).Order(StringComparer.Ordinal);
        Assert.Equal(expected, store.Keys);
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }

    [Fact]
    public void Four_processes_appending_analytics_at_once_write_every_line_whole()
    {
        const int reports = 400;
        var results = RunTogether("analytics", workers: 4, reports);

        Assert.All(results, r => Assert.Equal((0, ""), r));
        // Each line is parsed on its own, so a torn or mixed line throws here.
        var levels = File.ReadAllLines(dir.File(JsonLinesAnalyticsSink.FileName))
            .Select(static line => JsonDocument.Parse(line).RootElement.GetProperty("level").GetString()!)
            .Order(StringComparer.Ordinal);
        // 4 x 400 = 1600 entries. Both sides are sorted, because the order in which the workers'
        // lines interleave isn't fixed.
        var expected = Enumerable.Range(0, 4).SelectMany(w => Enumerable.Range(0, reports).Select(i => $"w{w}.{i}")).Order(StringComparer.Ordinal);
        Assert.Equal(expected, levels);
    }
}
