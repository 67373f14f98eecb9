using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>
/// Keeps each finished toy: in the first frame of the end panel with the toy out of its mold and at rest (the finish
/// show and the reveal have played, the toy is in the pose the panel shows it in) the toy and its stars are written to
/// the store. In the window the photo of the end card follows once the card has faded in (<see cref="AwaitingPhoto"/>); a panel left sooner than that leaves the keepsake without one.
/// </summary>
public sealed class KeepsakeTaker(KeepsakeStore store, LevelLoader loader, int seed)
{
    private static int warmed;

    /// <summary>
    /// Writes and reads a small model once on a worker, so the file library's first use (about 30 ms of compiling)
    /// is not paid in the frame the end panel shows.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref warmed, 1) != 0) return;
        _ = Task.Run(() =>
        {
            var dot = new KeepsakePart(ToyPress.Engine.Maths.ColorRgba.White, [default, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY],
                new System.Numerics.Vector3[3], [ToyPress.Engine.Maths.ColorRgba.White, ToyPress.Engine.Maths.ColorRgba.White, ToyPress.Engine.Maths.ColorRgba.White],
                [0, 1, 2]);
            KeepsakeGlb.Read(KeepsakeGlb.Write(new KeepsakeModel([dot]), "warm"));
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

    public KeepsakeStore Store => store;

    private Keepsake? photoDue;

    /// <summary>The keepsake whose photo the window is to take from the frame it is drawing now, or null.</summary>
    public Keepsake? AwaitingPhoto
    {
        get => photoDue is not null && shownFrames >= PhotoFrames && ReferenceEquals(loader.Current, taken) ? photoDue : null;
        set => photoDue = value;
    }

    /// <summary>The keepsake written last (tests and the report).</summary>
    public Keepsake? Last { get; private set; }

    public void AfterFrame(Scene scene)
    {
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
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var model = CaptureWithin(scene, out byte[] glb);
            int stars = StarsOf(scene);
            var record = new KeepsakeRecord(ToyOf(level), NameOf(level), DateTime.UtcNow, stars, Math.Max(0, seed));
            Last = store.Save(record, glb, png: null);
            AwaitingPhoto = Last;
            Screens.ToyList.MarkDone(ToyPress.Engine.Services.SettingsStore.Current, loader.ActiveBuildIndex, stars);
            Diagnostics.Info($"keepsake: {Last.GlbPath} ({model.VertexCount} vertices, {glb.Length / 1024} KB, {clock.ElapsedMilliseconds} ms)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Error($"keepsake: could not be written to {store.Folder}: {e.Message}");
        }
    }

    /// <summary>The toy as a file within the bounds: grains as octahedra when icosahedra are too many, then every other grain.</summary>
    public static KeepsakeModel CaptureWithin(Scene scene, out byte[] glb)
    {
        var model = ToyCapture.Capture(scene, grainDetail: 1);
        glb = KeepsakeGlb.Write(model, "toy");
        if (Fits(model, glb)) return model;
        model = ToyCapture.Capture(scene, grainDetail: 0);
        glb = KeepsakeGlb.Write(model, "toy");
        while (!Fits(model, glb) && model.Parts.Count > 0)
        {
            // Still too large: keep the biggest parts' vertex budget by dropping the largest part's every other triangle.
            model = Thin(model);
            glb = KeepsakeGlb.Write(model, "toy");
        }
        Diagnostics.Warn($"keepsake: the toy was simplified to fit {ToyCapture.MaxVertices} vertices and 2 MB");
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
