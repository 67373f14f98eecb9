using System.Numerics;
using Game;
using Mechanics.Decorating;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Meshes;

namespace Mechanics.Animations;

/// <summary>
/// Parts a poured sheet into its pieces as the toy comes out of its tray: after <c>delay</c> the sheet's edge and
/// every line between its cells slump down to <c>floor</c> over <c>duration</c>, in a rounded shoulder
/// <c>edge</c> wide, so each cell stands on its own as a piece with round sides. Toppings laid near an edge go down
/// with it. Cells are <c>cellSize</c> squares, <c>cellsX</c> by <c>cellsZ</c>, about the sheet's own middle.
/// </summary>
public sealed class PieceRounding : Component
{
    [LevelData, LevelRequired] private MeshHolder sheet = null!;
    [LevelData, LevelRange(1, 64)] private int cellsX = 2;
    [LevelData, LevelRange(1, 64)] private int cellsZ = 2;
    [LevelData, LevelRange(0.01, 100)] private float cellSize = 1f;
    [LevelData, LevelRange(0.001, 10)] private float edge = 0.3f;
    /// <summary>The height, in the sheet's own space, every edge comes down to.</summary>
    [LevelData] private float floor = 0f;
    [LevelData, LevelRange(0, 10)] private float delay = 0.3f;
    [LevelData, LevelRange(0, 10)] private float duration = 0.6f;
    /// <summary>The toy the toppings were laid on: its pieces near an edge follow the sheet down.</summary>
    [LevelData] private Transform? toppingsOn = null;

    private LevelController? level;
    private readonly EventHandler completed;
    private Vector3[] before = [];
    private readonly List<(Transform Piece, Vector3 From, float Drop)> toppings = new();
    private float clock = -1;
    private bool done;

    public PieceRounding() => completed = (_, _) => Begin();

    public bool IsDone => done;

    public MeshHolder Sheet => sheet;

    public float Floor => floor;

    public float Edge => edge;

    protected override void Start()
    {
        level = LevelController.Instance;
        if (level is not null) level.OnLevelCompleted += completed;
    }

    protected override void OnDestroy()
    {
        if (level is not null && !level.IsDestroyed) level.OnLevelCompleted -= completed;
    }

    public void Begin()
    {
        if (done || clock >= 0) return;
        clock = 0;
    }

    /// <summary>How much of a point's height above the floor is kept: 0 on a cell's edge, 1 an edge's width in.</summary>
    public float Kept(float x, float z)
    {
        float d = MathF.Min(EdgeDistance(x, cellsX), EdgeDistance(z, cellsZ));
        if (d >= edge) return 1;
        // A quarter circle's rise: steep at the edge, flat on top, like a piece's rounded side.
        float t = d / edge;
        return MathF.Sqrt(1 - (1 - t) * (1 - t));
    }

    // Distance from a coordinate to the nearest line between cells (the sheet's own edge included).
    private float EdgeDistance(float at, int cells)
    {
        float from = (at / cellSize) + cells * 0.5f;
        if (from <= 0 || from >= cells) return 0;
        float inCell = from - MathF.Floor(from);
        return MathF.Min(inCell, 1 - inCell) * cellSize;
    }

    protected override void Update()
    {
        if (clock < 0 || done) return;
        clock += Time.DeltaTime;
        if (clock < delay) return;
        if (before.Length == 0) Capture();
        float k = duration <= 0 ? 1 : Math.Clamp((clock - delay) / duration, 0, 1);
        float eased = 0.5f - 0.5f * MathF.Cos(MathF.PI * k);
        Apply(eased);
        if (k >= 1) done = true;
    }

    private void Capture()
    {
        if (sheet.DrawnMesh is null) return;
        before = (Vector3[])sheet.Mesh.Vertices.Clone();
        if (toppingsOn is null) return;
        foreach (var child in toppingsOn.Children)
        {
            if (child.SceneObject.GetComponent<Topping>() is null) continue;
            var at = sheet.Transform.InverseTransformPoint(child.Position);
            float drop = MathF.Max(0, at.Y - floor) * (1 - Kept(at.X, at.Z));
            var by = toppingsOn.InverseTransformDirection(sheet.Transform.TransformDirection(new Vector3(0, -drop, 0)));
            toppings.Add((child, child.LocalPosition, by.Y));
        }
    }

    private void Apply(float eased)
    {
        if (before.Length == 0) return;
        var mesh = sheet.Mesh;
        var vertices = mesh.Vertices;
        if (vertices.Length != before.Length) return;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = before[i];
            float lowered = floor + (v.Y - floor) * Kept(v.X, v.Z);
            vertices[i] = v with { Y = v.Y + (lowered - v.Y) * eased };
        }
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        foreach (var (piece, from, drop) in toppings)
            if (piece.IsPresent()) piece.LocalPosition = from + new Vector3(0, drop * eased, 0);
    }
}
