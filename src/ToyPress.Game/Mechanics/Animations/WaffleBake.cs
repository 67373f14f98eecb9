using System.Numerics;
using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using VerticesOperations;

namespace Mechanics.Animations;

/// <summary>
/// The waffle comes out of its iron baked: once the finish begins and the last stamp has landed, the batter's outer
/// row of vertices folds down to <c>skirtY</c> into a side of batter (so the waffle has edges, not a sheet's rim) and
/// its colour browns by height, the ridges <c>crust</c> and the cell floors <c>pocket</c>, so the grid reads (heights in
/// the batter's own space); then the falling sugar settles on it, a <c>sugarShare</c> of the top's vertices dusted
/// white for good.
/// </summary>
public sealed class WaffleBake : Component
{
    [LevelData, LevelRequired] private MeshHolder batter = null!;
    [LevelData] private VertexMoveTapAction? press = null;
    [LevelData, LevelRange(0, 10)] private float delay = 0.1f;
    [LevelData, LevelRange(0.01, 10)] private float bakeDuration = 0.4f;
    [LevelData, LevelRange(-100, 100)] private float skirtY = 0f;
    [LevelData, LevelRange(-100, 100)] private float pocketY = 0.2f;
    [LevelData, LevelRange(-100, 100)] private float ridgeY = 0.33f;
    [LevelData] private ColorRgba pocket = new(1f, 0.85f, 0.52f, 1f);
    [LevelData] private ColorRgba crust = new(0.9f, 0.62f, 0.28f, 1f);
    [LevelData] private ColorRgba sugar = new(1f, 0.99f, 0.96f, 1f);
    [LevelData, LevelRange(0, 10)] private float sugarDelay = 0.8f;
    [LevelData, LevelRange(0.01, 10)] private float sugarDuration = 0.7f;
    [LevelData, LevelRange(0, 1)] private float sugarShare = 0.1f;
    // Sugar falls on the top: vertices this near the edge shade the side and stay bare.
    [LevelData, LevelRange(0, 10)] private float sugarMargin = 0.12f;

    private LevelController? level;
    private readonly EventHandler completed;
    private Vector3[] fromPositions = [];
    private ColorRgba[] fromColors = [], bakedColors = [];
    private bool[] edge = [], bare = [];
    private float clock = -1, baking = -1;
    private bool baked, dusted;

    public WaffleBake() => completed = (_, _) => Begin();

    /// <summary>True from the finish until the sugar has settled.</summary>
    public bool IsBaking => clock >= 0 && !dusted;

    /// <summary>How far the sugar has fallen onto the waffle, 0 to 1.</summary>
    public float Dusting { get; private set; }

    // The copies the bake works from, made with the level rather than at the finish.
    protected override void Prepare()
    {
        int n = batter?.DrawnMesh?.VertexCount ?? 0;
        Size(n);
    }

    private void Size(int n)
    {
        if (fromPositions.Length == n) return;
        fromPositions = new Vector3[n];
        fromColors = new ColorRgba[n];
        bakedColors = new ColorRgba[n];
        edge = new bool[n];
        bare = new bool[n];
    }

    protected override void Start()
    {
        level = LevelController.Instance;
        if (level is not null) level.OnLevelCompleted += completed;
    }

    protected override void OnDestroy()
    {
        if (level is not null && !level.IsDestroyed) level.OnLevelCompleted -= completed;
    }

    // A second finish finds the waffle baked already.
    private void Begin()
    {
        if (clock < 0) clock = 0;
    }

    protected override void Update()
    {
        if (clock < 0 || dusted) return;
        clock += Time.DeltaTime;
        if (!baked)
        {
            // A stamp still landing writes the batter over: bake what it leaves (a stamp put away mid-stroke never
            // finishes it, so not for long).
            if (baking < 0)
            {
                bool landing = press.IsPresent() && press.WorkingCoroutines > 0 && clock < delay + 1f;
                if (clock < delay || landing) return;
                TakeBatter();
                baking = 0;
            }
            baking += Time.DeltaTime;
            Bake(Math.Clamp(baking / bakeDuration, 0f, 1f));
        }
        // Sugar settles on the baked colours, which the bake no longer writes over.
        if (baked && clock >= sugarDelay) Dust(Math.Clamp((clock - sugarDelay) / sugarDuration, 0f, 1f));
    }

    private void TakeBatter()
    {
        var mesh = batter.Mesh;
        var vertices = mesh.Vertices;
        Size(vertices.Length);
        if (mesh.Colors.Length != vertices.Length)
        {
            var white = new ColorRgba[vertices.Length];
            Array.Fill(white, ColorRgba.White);
            mesh.Colors = white;
        }
        var colors = mesh.Colors;
        vertices.AsSpan().CopyTo(fromPositions);
        colors.AsSpan().CopyTo(fromColors);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minZ = MathF.Min(minZ, v.Z);
            maxZ = MathF.Max(maxZ, v.Z);
        }
        const float near = 1e-4f;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            edge[i] = v.X <= minX + near || v.X >= maxX - near || v.Z <= minZ + near || v.Z >= maxZ - near;
            float m = sugarMargin + near;
            bare[i] = v.X <= minX + m || v.X >= maxX - m || v.Z <= minZ + m || v.Z >= maxZ - m;
            float t = Math.Clamp((v.Y - pocketY) / (ridgeY - pocketY), 0f, 1f);
            // The side browns as the crust does.
            bakedColors[i] = edge[i] ? crust : ColorRgba.LerpUnclamped(pocket, crust, t * t * (3f - 2f * t));
        }
    }

    private void Bake(float k)
    {
        var mesh = batter.Mesh;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        if (vertices.Length != fromPositions.Length || colors.Length != vertices.Length) return;
        float eased = k * k * (3f - 2f * k);
        for (int i = 0; i < vertices.Length; i++)
        {
            if (edge[i]) vertices[i].Y = fromPositions[i].Y + (skirtY - fromPositions[i].Y) * eased;
            colors[i] = ColorRgba.LerpUnclamped(fromColors[i], bakedColors[i], eased);
        }
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        if (k >= 1f) baked = true;
    }

    // Each dusted vertex has its moment and its whiteness from its index alone: the sugar lands the same every time
    // and takes nothing from the game's random numbers.
    private void Dust(float k)
    {
        if (k <= Dusting && k < 1f) return;
        var mesh = batter.Mesh;
        var colors = mesh.Colors;
        if (colors.Length != edge.Length) return;
        float before = Dusting;
        for (int i = 0; i < colors.Length; i++)
        {
            if (bare[i]) continue;
            uint h = Hash((uint)i);
            float pick = (h & 0xFFFF) / 65535f;
            if (pick >= sugarShare) continue;
            float at = pick / sugarShare;
            if (at > k || at <= before && before > 0f) continue;
            float white = 0.5f + 0.4f * ((h >> 16) / 65535f);
            colors[i] = ColorRgba.LerpUnclamped(colors[i], sugar, white);
        }
        mesh.MarkChanged();
        Dusting = k;
        if (k >= 1f) dusted = true;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
