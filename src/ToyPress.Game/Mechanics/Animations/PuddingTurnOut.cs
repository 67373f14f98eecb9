using System.Numerics;
using Game;
using ToyPress.Engine.Core;
using ToyPress.Engine.Levels;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using VerticesOperations;

namespace Mechanics.Animations;

/// <summary>
/// The pudding as it stands turned out: once the finish's glaze has run over the top, the caramel top settles into a
/// low dome that rounds over its edge down to <c>rimRadius</c> (a quarter round of radius <c>shoulder</c>), where the
/// custard body takes over; and the body, from the level's start, wears the caramel that ran down its sides, in drips
/// of uneven length around it.
/// </summary>
public sealed class PuddingTurnOut : Component
{
    [LevelData] private List<MeshHolder> caramel = new();
    [LevelData] private VertexMoveTapAction? glaze = null;
    [LevelData] private MeshHolder? body = null;
    [LevelData, LevelRange(0, 10)] private float delay = 0.05f;
    [LevelData, LevelRange(0.01, 10)] private float duration = 0.35f;
    [LevelData, LevelRange(0.01, 100)] private float rimRadius = 2.3f;
    [LevelData, LevelRange(0, 100)] private float shoulder = 0.4f;
    [LevelData, LevelRange(0, 10)] private float dome = 0.08f;
    [LevelData] private ColorRgba dripColor = new(0.8f, 0.43f, 0.14f, 1f);
    [LevelData, LevelRange(0, 100)] private float dripShort = 0.1f;
    [LevelData, LevelRange(0, 100)] private float dripLong = 0.45f;
    [LevelData, LevelRange(0, 100)] private int drips = 13;
    /// <summary>When set, the top first sets level with this body's highest point (a side made for a full mold), so
    /// what the presses left uneven (a ring against the wall no press reached) does not show on the toy turned out.</summary>
    [LevelData] private MeshHolder? levelWith = null;

    private LevelController? level;
    private readonly EventHandler completed;
    private Vector3[][] from = [], to = [];
    private float clock = -1, shaping = -1;

    public PuddingTurnOut() => completed = (_, _) => Begin();

    /// <summary>True from the finish until the top has settled into its dome.</summary>
    public bool IsSettling => clock >= 0 && shaping < duration;

    protected override void Prepare()
    {
        from = new Vector3[caramel.Count][];
        to = new Vector3[caramel.Count][];
        for (int p = 0; p < caramel.Count; p++)
        {
            int n = caramel[p].IsPresent() ? caramel[p].DrawnMesh?.VertexCount ?? 0 : 0;
            from[p] = new Vector3[n];
            to[p] = new Vector3[n];
        }
        if (body.IsPresent()) PaintDrips(body.Mesh);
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

    private void Begin()
    {
        if (clock < 0) clock = 0;
    }

    protected override void Update()
    {
        if (clock < 0 || shaping >= duration) return;
        clock += Time.DeltaTime;
        if (shaping < 0)
        {
            // The glaze writes the whole top while it runs: the dome is shaped from what it leaves (a glaze stopped
            // on its way never ends, so not for long).
            bool glazing = glaze.IsPresent() && glaze.WorkingCoroutines > 0 && clock < delay + 2f;
            if (clock < delay || glazing) return;
            TakeTop();
            shaping = 0;
        }
        shaping += Time.DeltaTime;
        float k = Math.Clamp(shaping / duration, 0f, 1f);
        float eased = k * k * (3f - 2f * k);
        for (int p = 0; p < caramel.Count; p++)
        {
            if (!caramel[p].IsPresent()) continue;
            var mesh = caramel[p].Mesh;
            var vertices = mesh.Vertices;
            if (vertices.Length != from[p].Length) continue;
            for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Lerp(from[p][i], to[p][i], eased);
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
        if (k >= 1f) WeldNormals();
    }

    // Each part's normals are its own, so its seam and the rings it shares with the next part would show as lines
    // across the rounded top: points at one place get one normal, the mean of theirs. Once, as the top comes to rest.
    private void WeldNormals()
    {
        var normals = new Vector3[caramel.Count][];
        var sums = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        for (int p = 0; p < caramel.Count; p++)
        {
            if (!caramel[p].IsPresent()) continue;
            var mesh = caramel[p].Mesh;
            normals[p] = mesh.CalculateNormals();
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                var key = Key(mesh.Vertices[i]);
                sums[key] = sums.GetValueOrDefault(key) + normals[p][i];
            }
        }
        for (int p = 0; p < caramel.Count; p++)
        {
            if (normals[p] is null) continue;
            var mesh = caramel[p].Mesh;
            for (int i = 0; i < mesh.Vertices.Length; i++) normals[p][i] = Vector3.Normalize(sums[Key(mesh.Vertices[i])]);
            mesh.Normals = normals[p];
        }
    }

    // Each vertex's place on the dome: drawn in to the rim by the top's own width, lowered by the dome and the
    // round of the shoulder. Rings shared by two parts lie at one radius and stay together.
    private void TakeTop()
    {
        float outer = 0f;
        for (int p = 0; p < caramel.Count; p++)
        {
            if (!caramel[p].IsPresent()) continue;
            foreach (var v in caramel[p].Mesh.Vertices) outer = MathF.Max(outer, new Vector2(v.X, v.Z).Length());
        }
        float pull = outer > 1e-4f ? rimRadius / outer : 1f;
        float start = MathF.Max(0f, rimRadius - shoulder);
        float? withTop = levelWith.IsPresent() ? TopOf(levelWith) : null;
        for (int p = 0; p < caramel.Count; p++)
        {
            if (!caramel[p].IsPresent()) continue;
            var vertices = caramel[p].Mesh.Vertices;
            if (from[p].Length != vertices.Length)
            {
                from[p] = new Vector3[vertices.Length];
                to[p] = new Vector3[vertices.Length];
            }
            vertices.AsSpan().CopyTo(from[p]);
            float? partLevel = withTop is float y ? LocalHeight(caramel[p].Transform, y) : null;
            for (int i = 0; i < vertices.Length; i++)
            {
                var v = vertices[i];
                float r = new Vector2(v.X, v.Z).Length() * pull;
                float u = Math.Clamp(r / rimRadius, 0f, 1f);
                float drop = dome * u * u;
                if (r > start && shoulder > 0f)
                {
                    float x = MathF.Min(r - start, shoulder);
                    drop += shoulder - MathF.Sqrt(shoulder * shoulder - x * x);
                }
                to[p][i] = new Vector3(v.X * pull, (partLevel ?? v.Y) - drop, v.Z * pull);
            }
        }
    }

    private static float TopOf(MeshHolder holder)
    {
        var world = holder.Transform.LocalToWorldMatrix;
        float top = float.MinValue;
        foreach (var v in holder.Mesh.Vertices) top = MathF.Max(top, Vector3.Transform(v, world).Y);
        return top;
    }

    // A world height in a part's own space, below the part's middle.
    private static float LocalHeight(Transform part, float worldY)
    {
        if (!Matrix4x4.Invert(part.LocalToWorldMatrix, out var toLocal)) return worldY;
        var at = part.Position;
        return Vector3.Transform(new Vector3(at.X, worldY, at.Z), toLocal).Y;
    }

    // Caramel from the body's top down by a length that varies around it: a short even run everywhere and longer
    // drips with round ends at angles fixed by their number, so every pudding shows the same drips.
    private void PaintDrips(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0) return;
        var colors = mesh.Colors;
        if (colors.Length != vertices.Length)
        {
            colors = new ColorRgba[vertices.Length];
            Array.Fill(colors, ColorRgba.White);
        }
        float top = float.MinValue;
        foreach (var v in vertices) top = MathF.Max(top, v.Y);
        const float soft = 0.03f;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            float down = top - v.Y;
            float run = DripLength(MathF.Atan2(v.Z, v.X));
            float t = Math.Clamp((run - down) / soft + 0.5f, 0f, 1f);
            colors[i] = ColorRgba.LerpUnclamped(colors[i], dripColor, t);
        }
        mesh.Colors = colors;
        mesh.MarkChanged();
    }

    private float DripLength(float angle)
    {
        float length = dripShort;
        for (int d = 0; d < drips; d++)
        {
            float at = MathF.Tau * (d + 0.3f * Fraction(d, 1)) / drips;
            float width = 0.07f + 0.06f * Fraction(d, 2);
            float extra = (dripLong - dripShort) * (0.35f + 0.65f * Fraction(d, 3));
            float off = MathF.Abs(MathF.IEEERemainder(angle - at, MathF.Tau)) / width;
            if (off < 1f) length = MathF.Max(length, dripShort + extra * MathF.Sqrt(1f - off * off));
        }
        return length;
    }

    // A fixed fraction in 0..1 for a drip and a property of it.
    private static float Fraction(int drip, int salt)
    {
        uint x = (uint)(drip * 7919 + salt * 104729 + 1);
        x ^= x >> 16;
        x *= 0x7feb352d;
        x ^= x >> 15;
        x *= 0x846ca68b;
        x ^= x >> 16;
        return (x & 0xFFFF) / 65535f;
    }
}
