using System.Collections.Concurrent;
using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>
/// Keeps each finished toy: in the first frame of the end panel with the toy out of its mold and at rest (the finish
/// show and the reveal have played, the toy is in the pose the panel shows it in) the toy and its stars are written to
/// the store: the meshes are copied in that frame, the file is made and written on a worker (<see cref="WaitForWrites"/>).
/// In the window the photo of the end card follows once the card has faded in (<see cref="PhotoDue"/>); a panel left
/// sooner than that leaves the keepsake without one.
/// </summary>
public sealed class KeepsakeTaker(KeepsakeStore store, LevelLoader loader, int seed)
{
    private static int warmed;

    // More calls than the runtime's tiered compilation waits for before it optimises a method.
    private const int WarmRuns = 40;

    /// <summary>
    /// Copies, writes and reads a small model once on a worker, so the first use of that code (the copy about 25 ms of
    /// compiling in the frame the end panel shows, the file library about 30 ms) is paid before any toy is finished.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmed, 1) != 0) return;
        _ = Task.Run(() =>
        {
            // Often enough for the runtime to compile the copy's loops fully: a first run is several times slower.
            var model = ToyCapture.Warm();
            for (int i = 0; i < WarmRuns; i++) model = ToyCapture.Warm();
            _ = Within(model, ToyCapture.Warm(), out byte[] glb, out _);
            KeepsakeGlb.Read(glb);
        });
    }

    /// <summary>Frames of the end panel before its photo: the card has faded in and its stars have popped by then.</summary>
    public const int PhotoFrames = 80;

    /// <summary>The stars of a toy whose level rates nothing (a level without <see cref="UI.GamePlay.ToyStars"/>).</summary>
    public const int StarsForCompleted = 3;

    /// <summary>The stars the level gave the toy, kept within what a record holds.</summary>
    public static int StarsOf(Scene scene)
    {
        var rating = scene.FindObjectOfType<UI.GamePlay.ToyStars>();
        return rating is null || rating.Stars < 0 ? StarsForCompleted : Math.Clamp(rating.Stars, 0, KeepsakeRecord.MaxStars);
    }

    // The toy is kept once it stands still out of its mold, as the card shows it.
    private static bool Revealing(Scene scene) => scene.FindObjectOfType<Mechanics.Animations.MoldReveal>() is { IsRevealing: true };

    private LoadedLevel? taken;
    private int shownFrames;

    // Encoding and writing run one after another off the frame thread; each job waits for the one before it.
    private Task writing = Task.CompletedTask;
    private Task<Keepsake?> lastWrite = Task.FromResult<Keepsake?>(null);
    private readonly ConcurrentQueue<(Action<string> Say, string Line)> said = new();
    private bool photoDue;

    public KeepsakeStore Store => store;

    /// <summary>True when the window is to take the keepsake's photo from the frame it is drawing now.</summary>
    public bool PhotoDue => photoDue && shownFrames >= PhotoFrames && ReferenceEquals(loader.Current, taken);

    /// <summary>The keepsake written last (tests and the report); a write still under way is not in it yet.</summary>
    public Keepsake? Last { get; private set; }

    /// <summary>The writes queued so far; done once every one has finished or failed (it never faults).</summary>
    public Task PendingWrites => writing;

    /// <summary>
    /// Blocks until the keepsakes queued so far are on disk (a quit, the shelf and the toys list wait here), then
    /// reports what the writes had to say.
    /// </summary>
    public void WaitForWrites()
    {
        writing.Wait();
        Report();
    }

    public void AfterFrame(Scene scene)
    {
        if (!said.IsEmpty) Report();
        var level = loader.Current;
        var controller = LevelController.Instance;
        if (level is null || controller is null) return;
        if (!controller.FinishedPanel.SceneObject.ActiveInHierarchy)
        {
            shownFrames = 0;
            return;
        }
        shownFrames++;
        if (ReferenceEquals(level, taken) || Revealing(scene)) return;
        taken = level;
        Take(scene, level);
    }

    // A method of its own: the closure of the worker's job would otherwise be made in every frame, toy or not.
    private void Take(Scene scene, LoadedLevel level)
    {
        // Only what needs the scene is taken here: the meshes as they stand. Encoding and the files follow on a worker.
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var (fine, coarse) = CaptureForFile(scene);
        long captureMs = (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        int stars = StarsOf(scene);
        var record = new KeepsakeRecord(ToyOf(level), NameOf(level), DateTime.UtcNow, stars, Math.Max(0, seed));
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        Screens.ToyList.MarkDone(ToyPress.Engine.Services.SettingsStore.Current, loader.ActiveBuildIndex, stars);
        long markMs = (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var write = writing.ContinueWith(_ => Write(record, fine, coarse, captureMs, markMs), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        lastWrite = write;
        writing = write;
        photoDue = true;
    }

    /// <summary>
    /// Adds the photo to the keepsake taken last, once it is written: <paramref name="encode"/> (the frame already
    /// read back) runs on the writer's worker, and always runs, so what it holds is let go.
    /// </summary>
    public void AddPhoto(Func<byte[]> encode)
    {
        ArgumentNullException.ThrowIfNull(encode);
        photoDue = false;
        var of = lastWrite;
        writing = of.ContinueWith(done => WritePhoto(done.Result, encode), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private Keepsake? Write(KeepsakeRecord record, KeepsakeModel fine, KeepsakeModel? coarse, long captureMs, long markMs)
    {
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var model = Within(fine, coarse, out byte[] glb, out bool simplified);
            var kept = store.Save(record, glb, png: null);
            Last = kept;
            if (simplified) said.Enqueue((Diagnostics.Warn, $"keepsake: the toy was simplified to fit {ToyCapture.MaxVertices} vertices and 2 MB"));
            said.Enqueue((Diagnostics.Info, $"keepsake: {kept.GlbPath} ({model.VertexCount} vertices, {glb.Length / 1024} KB, in the frame {captureMs} ms copied and {markMs} ms marked done, then {clock.ElapsedMilliseconds} ms written)"));
            return kept;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            said.Enqueue((Diagnostics.Error, $"keepsake: could not be written to {store.Folder}: {e.Message}"));
            return null;
        }
    }

    private void WritePhoto(Keepsake? keepsake, Func<byte[]> encode)
    {
        try
        {
            byte[] png = encode();
            if (keepsake is not null) KeepsakeStore.AddPhoto(keepsake, png, out _);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            said.Enqueue((Diagnostics.Error, $"keepsake: the photo could not be written beside {keepsake?.GlbPath ?? store.Folder}: {e.Message}"));
        }
    }

    // The writer's lines are said on the thread that runs the frames, as every other line is.
    private void Report()
    {
        while (said.TryDequeue(out var line)) line.Say(line.Line);
    }

    /// <summary>
    /// The toy with icosahedron grains, and with octahedra too when the first may not fit: the file is made later,
    /// away from the scene, so both are taken while the scene is at hand.
    /// </summary>
    public static (KeepsakeModel Fine, KeepsakeModel? Coarse) CaptureForFile(Scene scene)
    {
        var fine = ToyCapture.Capture(scene, grainDetail: 1);
        return (fine, MayNotFit(fine) ? ToyCapture.Capture(scene, grainDetail: 0) : null);
    }

    // The vertex and index bytes alone, against the file's bound with room for its JSON: a model well below never needs the octahedra.
    private static bool MayNotFit(KeepsakeModel model)
    {
        long bytes = 0;
        foreach (var part in model.Parts) bytes += part.VertexCount * 28L + part.Indices.Length * 4L + 1024;
        return model.VertexCount > ToyCapture.MaxVertices || bytes + 64 * 1024 > KeepsakeGlb.MaxFileBytes;
    }

    /// <summary>The file of <paramref name="fine"/>, or of <paramref name="coarse"/> thinned until it fits; no scene needed.</summary>
    public static KeepsakeModel Within(KeepsakeModel fine, KeepsakeModel? coarse, out byte[] glb, out bool simplified)
    {
        glb = KeepsakeGlb.Write(fine, "toy");
        simplified = !Fits(fine, glb);
        if (!simplified) return fine;
        var model = coarse ?? fine;
        if (coarse is not null) glb = KeepsakeGlb.Write(model, "toy");
        while (!Fits(model, glb) && model.Parts.Count > 0)
        {
            // Still too large: keep the biggest parts' vertex budget by dropping the largest part's every other triangle.
            model = Thin(model);
            glb = KeepsakeGlb.Write(model, "toy");
        }
        return model;
    }

    private static bool Fits(KeepsakeModel model, byte[] glb) => model.VertexCount <= ToyCapture.MaxVertices && glb.Length <= KeepsakeGlb.MaxFileBytes;

    private static KeepsakeModel Thin(KeepsakeModel model)
    {
        var largest = model.Parts.MaxBy(p => p.VertexCount)!;
        var kept = new List<int>();
        for (int t = 0; t < largest.Indices.Length / 3; t += 2) kept.AddRange(largest.Indices.AsSpan(3 * t, 3).ToArray());
        var thinned = new KeepsakePart(largest.MaterialColor, largest.Positions, largest.Normals, largest.Colors, [.. kept]);
        return new KeepsakeModel(model.Parts.Select(p => ReferenceEquals(p, largest) ? Compact(thinned) : p).ToList());
    }

    private static KeepsakePart Compact(KeepsakePart part)
    {
        var map = new Dictionary<int, int>();
        var p = new List<System.Numerics.Vector3>();
        var n = new List<System.Numerics.Vector3>();
        var c = new List<ToyPress.Engine.Maths.ColorRgba>();
        var idx = new int[part.Indices.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            int old = part.Indices[i];
            if (!map.TryGetValue(old, out int now))
            {
                map[old] = now = p.Count;
                p.Add(part.Positions[old]);
                n.Add(part.Normals[old]);
                c.Add(part.Colors[old]);
            }
            idx[i] = now;
        }
        return new KeepsakePart(part.MaterialColor, [.. p], [.. n], [.. c], idx);
    }

    public static string ToyOf(LoadedLevel level)
    {
        string stem = Path.GetFileNameWithoutExtension(level.Plan.File);
        var chars = stem.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_' or '.' ? ch : '-').Take(64).ToArray();
        var toy = new string(chars).TrimStart('-', '_', '.');
        return toy.Length == 0 ? "toy" : toy;
    }

    private static string NameOf(LoadedLevel level)
    {
        var name = level.Name.Trim();
        if (name.Length == 0) return "Toy";
        return name.Length > KeepsakeRecord.MaxNameLength ? name[..KeepsakeRecord.MaxNameLength] : name;
    }
}
