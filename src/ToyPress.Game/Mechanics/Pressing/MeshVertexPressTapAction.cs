using System.Globalization;
using System.Numerics;
using Mechanics.Drag;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;
using ToyPress.Engine.Tweening;

namespace Mechanics.Pressing;

/// <summary>
/// A press that deforms a combined mesh instead of gathering grains: at the bottom of its stroke it flattens
/// the vertices under its footprint to height 0, or sets every vertex under a stamp mesh's triangles
/// 1 unit above the stamp's surface.
/// </summary>
public sealed class MeshVertexPressTapAction : DragTapAction
{
    private static readonly ColorRgba FlattenLineColor = new(0, 0, 1, 1);

    [LevelData, LevelRequired] private PressInstrument press = null!;
    [LevelData, LevelRange(-1000, 1000)] private float pressY = 0;
    [LevelData] private LayerMask formLayerMask = 0;
    // Carried by press templates like the grain press's; no rule of this press reads them.
#pragma warning disable CS0414
    [LevelData] private LayerMask matParticlesLayerMask = 0;
#pragma warning restore CS0414
    [LevelData] private Light? spotlight = null;
    [LevelData, LevelRange(0, 60)] private float animationTime = 0.3f;
#pragma warning disable CS0414
    [LevelData] private ParticleEffect? pressParticlePrefab = null;
    [LevelData] private bool UnfreezingParticles = false;
#pragma warning restore CS0414
    [LevelData] private InstrumentType type = InstrumentType.Box;
    [LevelData] private MeshHolder? meshFilter = null;
    [LevelData] private MeshHolder? combinedFilter = null;
    [LevelData] private bool isYCut = false;
    // A stamp's wall eases from the sand's height at its outline down to its face over this width inside the outline
    // (0: a one-cell step): a step cut on a square grid shows its stairs. Inside, so sand outside the stamp stays.
    [LevelData, LevelRange(0, 10)] private float wallEase = 0f;
    private bool isColliderDetectionActive;
    private readonly List<Vector3> vertexToDraw = new();
    private float initHeight;
    private DragObject? myDragObject;
    private readonly List<MeshHolder> foundFilters = new();
    private bool isAnimationGoing;
    // Made with the action: a stroke makes no handle or callback.
    private TweenHandle stroke = new();
    private readonly Action up, done;

    public MeshVertexPressTapAction()
    {
        up = PressAnimationUp;
        done = AnimationComplete;
    }

    // Reused from press to press: the combined mesh's vertices in world space and which of them moved, the holders
    // worked on, the stamp's triangles and flats and the vertices under it.
    private Vector3[] working = [];
    private bool[] moved = [];
    private readonly List<MeshHolder> filters = new();
    private readonly List<MaterialCountData> counts = new();
    private readonly List<PressTriangle> triangles = new();
    private readonly List<StampFlat> flats = new();
    private readonly List<int> under = new();
    private readonly List<(int Index, Vector3 At)> moves = new();
    private readonly List<int> lone = new();
    private byte[] loneScratch = [];
    private readonly StampWall wall = new();

    /// <summary>True from an accepted tap to the end of the up-stroke.</summary>
    public bool IsAnimationGoing => isAnimationGoing;

    /// <summary>Every position a stamp gave a vertex, in the combined mesh's local space, in move order.</summary>
    public IReadOnlyList<Vector3> VertexToDraw => vertexToDraw;

    /// <summary>The holders the next press works on: the combined mesh first, then those met by contact.</summary>
    public IReadOnlyList<MeshHolder> FoundFilters => foundFilters;

    protected override void Start()
    {
        if (combinedFilter.IsPresent()) foundFilters.Add(combinedFilter);
    }

    // Room for the first press, once the combined mesh has been made (on the level's first frame).
    protected override void Prepare()
    {
        int vertices = combinedFilter.IsPresent() ? combinedFilter.DrawnMesh?.VertexCount ?? 0 : 0;
        if (working.Length != vertices)
        {
            working = new Vector3[vertices];
            moved = new bool[vertices];
        }
        under.EnsureCapacity(vertices);
        if (wallEase > 0f && combinedFilter.IsPresent() && combinedFilter.DrawnMesh is { } drawn) wall.Neighbours(drawn.Triangles, vertices);
        int stampTriangles = meshFilter.IsPresent() ? (meshFilter.DrawnMesh?.Triangles.Length ?? 0) / 3 + 1 : 1;
        Triangle(stampTriangles - 1);
        flats.EnsureCapacity(stampTriangles);
        filters.EnsureCapacity(4);
    }

    public override void Tap(DragObject dragObject)
    {
        // The test runs first, also while a stroke is under way.
        bool canPress = CanPress();
        if (!canPress || isAnimationGoing)
        {
            DebugLog.Write("Cannot Press!!");
            DragRefusals.Of(Scene).Report(dragObject, canPress ? DragRefusalReason.Busy : DragRefusalReason.OnRim);
            return;
        }
        myDragObject = dragObject;
        isAnimationGoing = true;
        dragObject.CanBeDragedOrTaped = false;
        initHeight = press.Transform.Position.Y;
        PressAnimationDown();
    }

    private bool CanPress() => press.IsPresent() && PressStroke.CanPress(press.Transform, pressY, formLayerMask, type);

    private void PressAnimationDown()
    {
        if (spotlight.IsPresent()) spotlight.Enabled = false;
        foundFilters.Clear();
        if (combinedFilter.IsPresent()) foundFilters.Add(combinedFilter);
        isColliderDetectionActive = true;
        stroke = PressStroke.Down(press.Transform, pressY, animationTime, up, stroke);
    }

    private void PressAnimationUp()
    {
        isColliderDetectionActive = false;
        Press();
        DebugLog.Write("UP");
        stroke = PressStroke.Up(press.Transform, initHeight, animationTime, done, stroke);
    }

    private void AnimationComplete()
    {
        if (myDragObject.IsPresent()) myDragObject.CanBeDragedOrTaped = true;
        isAnimationGoing = false;
        if (spotlight.IsPresent()) spotlight.Enabled = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isColliderDetectionActive) return;
        if (other.SceneObject.GetComponent<MeshHolder>() is { } holder) foundFilters.Add(holder);
    }

    private void Press()
    {
        filters.Clear();
        filters.AddRange(foundFilters);
        if (filters.Count == 0) return;
        // The counts only feed the log lines.
        MaterialCounts.Generate(filters, counts);
        DebugLog.Write("Pushed particles count : " + filters.Count.ToString(CultureInfo.InvariantCulture));
        MoveVertexes();
    }

    private void MoveVertexes()
    {
        if (foundFilters.Count == 0 || !combinedFilter.IsPresent()) return;

        // Only the combined mesh's own vertices are worked on and written back (one "Vertices added"). Other
        // holders met by contact (or the combined one met a second time) are counted and logged, but appending
        // their vertices would give the combined mesh vertices no triangle uses, more at every press.
        var mesh = combinedFilter.Mesh;
        var local = mesh.Vertices;
        var toWorld = combinedFilter.Transform.LocalToWorldMatrix;
        if (working.Length != local.Length)
        {
            working = new Vector3[local.Length];
            moved = new bool[local.Length];
        }
        else
        {
            Array.Clear(moved);
        }
        for (int i = 0; i < local.Length; i++) working[i] = Vector3.Transform(local[i], toWorld);
        DebugLog.Write("Vertices added");

        var toLocal = combinedFilter.Transform.WorldToLocalMatrix;
        if (isYCut) Flatten();
        else Stamp(toLocal, mesh.Triangles, local, toWorld);

        // Unmoved vertices keep their exact local coordinates: a round trip through world space would
        // shift them by rounding at every press.
        for (int i = 0; i < local.Length; i++)
            if (moved[i]) local[i] = Vector3.Transform(working[i], toLocal);
        mesh.MarkChanged();

        foreach (var holder in foundFilters)
        {
            if (!holder.IsPresent()) continue;
            holder.Mesh.RecalculateBounds();
            if (!isYCut) DebugLog.Write("RecalculateBounds");
        }
    }

    /// <summary>Every vertex above height 0 inside the axis-aligned footprint goes down to height 0.</summary>
    private void Flatten()
    {
        var t = press.Transform;
        var p = t.Position;
        var s = t.LossyScale;
        float hx = MathF.Abs(s.X) / 2, hz = MathF.Abs(s.Z) / 2;
        float minX = p.X - hx, maxX = p.X + hx, minZ = p.Z - hz, maxZ = p.Z + hz;
        for (int i = 0; i < working.Length; i++)
        {
            var v = working[i];
            if (v.Y > 0 && v.X > minX && v.X < maxX && v.Z > minZ && v.Z < maxZ)
            {
                var flat = new Vector3(v.X, 0, v.Z);
                DebugDraw.Line(v, flat, FlattenLineColor);
                working[i] = flat;
                moved[i] = true;
            }
        }
    }

    /// <summary>
    /// Every vertex under a stamp triangle goes 1 unit above that triangle's plane; the last such triangle wins. A vertex
    /// that would go down alone, none of its neighbours with it (a sliver of a point thinner than the mesh), stays: on
    /// its own it would show as a spike, not as the stamp's shape. With a <see cref="wallEase"/>, the vertices that near
    /// the outline stand on the wall's slope instead.
    /// </summary>
    private void Stamp(Matrix4x4 toLocal, int[] meshTriangles, Vector3[] local, Matrix4x4 toWorld)
    {
        moves.Clear();
        int triangleCount = StampTriangles();
        flats.Clear();
        for (int i = 0; i < triangleCount; i++)
            if (StampFlat.Of(triangles[i]) is { } flat) flats.Add(flat);
        if (flats.Count == 0) return;

        // Vertices move only in height, so which of them lie under the stamp at all is known before the first
        // move: the triangles test those alone, still in vertex order.
        var reach = flats[0].Box;
        foreach (var flat in flats) reach = reach.Union(flat.Box);
        under.Clear();
        for (int i = 0; i < working.Length; i++)
            if (reach.Contains(working[i].X, working[i].Z)) under.Add(i);

        foreach (var flat in flats)
        {
            foreach (int i in under)
            {
                var v = working[i];
                // Outside a triangle's box the edge test cannot pass: skip it there.
                if (!flat.Box.Contains(v.X, v.Z) || !IsPointInsideTriangle(flat.A, flat.B, flat.C, new Vector2(v.X, v.Z))) continue;
                var to = new Vector3(v.X, flat.HeightAt(v.X, v.Z) + 1, v.Z);
                working[i] = to;
                moved[i] = true;
                moves.Add((i, Vector3.Transform(to, toLocal)));
            }
        }

        bool eased = wallEase > 0f && wall.Ease(flats, under, moved, working, local, toWorld, meshTriangles, wallEase);

        lone.Clear();
        LoneVertices.Find(meshTriangles, moved, lone, ref loneScratch);
        foreach (int i in lone)
        {
            working[i] = Vector3.Transform(local[i], toWorld);
            moved[i] = false;
        }
        foreach (var (i, found) in moves)
        {
            if (!moved[i]) continue;
            var at = eased ? Vector3.Transform(working[i], toLocal) : found;
            vertexToDraw.Add(at);
            DebugLog.Write(MovedLine(at));
        }
    }

    /// <summary>
    /// "Vertex moved to :" and the position as invariant text, "&lt;x, y, z&gt;" as a vector prints itself, made in one
    /// buffer: a stamp writes one such line per moved vertex, thousands on a fine mesh.
    /// </summary>
    private static string MovedLine(Vector3 at)
    {
        const string Head = "Vertex moved to :<";
        Span<char> text = stackalloc char[Head.Length + 3 * 16 + 5];
        Head.CopyTo(text);
        int n = Head.Length;
        n += Number(at.X, text[n..]);
        n += Append(", ", text[n..]);
        n += Number(at.Y, text[n..]);
        n += Append(", ", text[n..]);
        n += Number(at.Z, text[n..]);
        n += Append(">", text[n..]);
        return new string(text[..n]);

        static int Number(float value, Span<char> into)
        {
            value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture);
            return written;
        }

        static int Append(string part, Span<char> into)
        {
            part.CopyTo(into);
            return part.Length;
        }
    }

    /// <summary>
    /// The stamp's triangles in world space, three consecutive indices each, corners in index order, into the kept
    /// list (its first entries; the count comes back). Without a stamp mesh, one triangle at the origin.
    /// </summary>
    private int StampTriangles()
    {
        int t = 0, c = 0;
        Triangle(0).points.AsSpan().Clear();
        if (!meshFilter.IsPresent()) return 1;
        var stamp = meshFilter.Mesh;
        var indices = stamp.Triangles;
        var vertices = stamp.Vertices;
        var toWorld = meshFilter.Transform.LocalToWorldMatrix;
        for (int i = 0; i < indices.Length; i++)
        {
            if (c == 3)
            {
                c = 0;
                t++;
                // A triangle left from an earlier press starts at the origin, as a new one would.
                Triangle(t).points.AsSpan().Clear();
            }
            DebugLog.Write(string.Create(CultureInfo.InvariantCulture, $"triangle id : {t} counter: {c} i: {i}"));
            triangles[t].points[c] = Vector3.Transform(vertices[indices[i]], toWorld);
            c++;
        }
        return t + 1;
    }

    private PressTriangle Triangle(int index)
    {
        while (triangles.Count <= index) triangles.Add(new PressTriangle());
        return triangles[index];
    }

    /// <summary>
    /// Whether a point lies in a 2D triangle or on its boundary, whichever way the corners wind: the signed
    /// angles from each edge (taken from its start corner) to the point are all ≥ 0 or all ≤ 0.
    /// </summary>
    public static bool IsPointInsideTriangle(Vector2 triA, Vector2 triB, Vector2 triC, Vector2 point)
    {
        int a1 = AngleSign(triA, triB, point);
        int a2 = AngleSign(triB, triC, point);
        int a3 = AngleSign(triC, triA, point);
        return (a1 >= 0 && a2 >= 0 && a3 >= 0) || (a1 <= 0 && a2 <= 0 && a3 <= 0);
    }

    /// <summary>
    /// The sign of the signed angle from the edge (end − start) to (point − start). Only the sign matters, and the
    /// angle is 0 exactly when both point the same way, so no arc cosine is taken: one would round a point on an
    /// edge to a tiny angle of either sign. Float inputs make the differences and the cross product's sign exact in doubles.
    /// </summary>
    private static int AngleSign(Vector2 end, Vector2 start, Vector2 point)
    {
        double ex = (double)end.X - start.X, ey = (double)end.Y - start.Y;
        double dx = (double)point.X - start.X, dy = (double)point.Y - start.Y;
        // A zero-length edge or a point on the start corner: the angle is taken as 0.
        if ((ex * ex + ey * ey) * (dx * dx + dy * dy) < 1e-30) return 0;
        double cross = ex * dy - ey * dx;
        if (cross > 0) return 1;
        if (cross < 0) return -1;
        // On the edge's line: 0° ahead of the start corner, 180° (counted positive) behind it.
        return ex * dx + ey * dy > 0 ? 0 : 1;
    }
}
