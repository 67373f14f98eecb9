using System.Numerics;

namespace ToyPress.Game.Tests.EndToEnd;

/// <summary>The plane's meshes joined where their vertices coincide, with each vertex's neighbours and the outer edge.</summary>
public sealed class WeldedSurface
{
    private readonly List<(Vector3 World, Vector3 Origin)> points = new();

    public Dictionary<int, HashSet<int>> Neighbours { get; } = new();

    /// <summary>Vertices on an edge that only one triangle has: the surface's outline.</summary>
    public HashSet<int> Edge { get; } = new();

    /// <summary>The largest height between two meshes' vertices at one place: a crack the floor shows through.</summary>
    public float WidestCrack { get; private set; }

    /// <summary>Vertices higher or lower than every neighbour by more than <paramref name="by"/>.</summary>
    public List<int> Spikes(float by) => Neighbours.Where(n => n.Value.Count > 0
        && (n.Value.All(j => Y(n.Key) - Y(j) > by) || n.Value.All(j => Y(j) - Y(n.Key) > by))).Select(n => n.Key).ToList();

    /// <summary>
    /// Outline vertices lying inside the mold's walls (a hole or a gap shows there): round walls of radius a about
    /// each mesh's position, or straight walls a and b from it along x and z.
    /// </summary>
    public List<int> OpenInside(bool round, float a, float b) => Edge.Where(i =>
    {
        var local = At(i) - OriginOf(i);
        return round
            ? new Vector2(local.X, local.Z).Length() < a - 1e-3f
            : MathF.Abs(local.X) < a - 1e-3f && MathF.Abs(local.Z) < b - 1e-3f;
    }).ToList();

    public Vector3 At(int i) => points[i].World;

    public float Y(int i) => points[i].World.Y;

    public Vector3 OriginOf(int i) => points[i].Origin;

    public static WeldedSurface Of(IReadOnlyList<SurfacePart> parts)
    {
        var w = new WeldedSurface();
        var byPlace = new Dictionary<(long, long), int>();
        var edges = new Dictionary<(int, int), int>();
        foreach (var part in parts)
        {
            var id = new int[part.World.Length];
            for (int i = 0; i < id.Length; i++)
            {
                var v = part.World[i];
                var place = ((long)MathF.Round(v.X * 1000), (long)MathF.Round(v.Z * 1000));
                if (byPlace.TryGetValue(place, out id[i]))
                {
                    float apart = MathF.Abs(w.points[id[i]].World.Y - v.Y);
                    if (apart > w.WidestCrack) w.WidestCrack = apart;
                }
                else
                {
                    id[i] = byPlace[place] = w.points.Count;
                    w.points.Add((v, part.Origin));
                    w.Neighbours[id[i]] = new HashSet<int>();
                }
            }
            var t = part.Triangles;
            for (int k = 0; k < t.Length; k += 3)
                for (int e = 0; e < 3; e++)
                {
                    int p = id[t[k + e]], q = id[t[k + (e + 1) % 3]];
                    if (p == q) continue;
                    w.Neighbours[p].Add(q);
                    w.Neighbours[q].Add(p);
                    var key = (Math.Min(p, q), Math.Max(p, q));
                    edges[key] = edges.GetValueOrDefault(key) + 1;
                }
        }
        foreach (var ((p, q), count) in edges)
            if (count == 1)
            {
                w.Edge.Add(p);
                w.Edge.Add(q);
            }
        return w;
    }
}
