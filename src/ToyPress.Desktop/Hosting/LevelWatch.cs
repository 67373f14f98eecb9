using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Hosting;

/// <summary>
/// <c>--watch</c>: the level in play, every kit it includes and every model it loads are looked at a few times a
/// second; once a changed file has stayed the same for one look, the level is read again and started afresh, or,
/// when it does not read, its fault is shown (<see cref="Fault"/>) and the last good level plays on. Looking at the
/// files themselves (time and size) sees every way of saving, a temporary file renamed over the old one too.
/// </summary>
public sealed class LevelWatch
{
    /// <summary>How often the files are looked at; a save is seen within two looks.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(0.1);

    private readonly LevelLoader loader;
    private LevelPlan? watched;
    private Dictionary<string, (DateTime, long)> known = new(StringComparer.Ordinal);
    private Dictionary<string, (DateTime, long)>? changed;
    private TimeSpan? lastLook;

    public LevelWatch(LevelLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        this.loader = loader;
    }

    /// <summary>The one-line fault of the last save that did not read; null while the level on screen is the file's.</summary>
    public string? Fault { get; private set; }

    /// <summary>Levels read again after a save, for tests and the log.</summary>
    public int Reloads { get; private set; }

    /// <summary>Called every frame with the time since the program began; looks at the files every <see cref="Interval"/>.</summary>
    public void Poll(TimeSpan now)
    {
        if (lastLook is { } last && now - last < Interval) return;
        lastLook = now;
        if (loader.IsLoadPending) return;
        var current = loader.Current?.Plan;
        if (current is null) return;
        if (current != watched)
        {
            // Another level came into play (the end panel's buttons): watch its files from now on.
            Watch(current);
            Fault = null;
            return;
        }
        var seen = Stamps(current.File, known.Keys);
        if (Same(seen, known))
        {
            changed = null;
            return;
        }
        // A save in progress changes the files again; read once they hold still.
        if (changed is null || !Same(seen, changed))
        {
            changed = seen;
            return;
        }
        changed = null;
        known = seen;
        Read(current);
    }

    private void Read(LevelPlan current)
    {
        try
        {
            var plan = LevelReader.ReadFile(current.File);
            loader.LoadPlan(plan, loader.ActiveBuildIndex);
            Watch(plan);
            Fault = null;
            Reloads++;
            Diagnostics.Info($"watch: {current.File} read again");
        }
        catch (LevelDataException e)
        {
            Fault = e.Message;
            Diagnostics.Error("watch: " + e.Message);
            // A kit the bad save brought in is watched too, so fixing it there is seen.
            known = Stamps(current.File, known.Keys.Concat(e.Sources));
        }
    }

    private void Watch(LevelPlan plan)
    {
        watched = plan;
        known = Stamps(plan.File, plan.Sources);
        changed = null;
    }

    private static Dictionary<string, (DateTime, long)> Stamps(string level, IEnumerable<string> others)
    {
        var stamps = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        foreach (var path in others.Prepend(Path.GetFullPath(level)))
        {
            if (stamps.ContainsKey(path)) continue;
            try
            {
                var info = new FileInfo(path);
                stamps[path] = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stamps[path] = (DateTime.MinValue, -2);
            }
        }
        return stamps;
    }

    private static bool Same(Dictionary<string, (DateTime, long)> a, Dictionary<string, (DateTime, long)> b)
        => a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);
}
