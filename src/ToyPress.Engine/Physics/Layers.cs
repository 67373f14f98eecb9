namespace ToyPress.Engine.Physics;

/// <summary>
/// The 32 physics layers: their names (set per level on top of the defaults) and which pairs of
/// layers do not collide. Every collider is on its scene object's layer.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] names = new string[Count];

    // Bit j of collides[i] is set when layer i collides with layer j; kept symmetric.
    private static readonly uint[] collides = new uint[Count];

    static Layers() => Reset();

    /// <summary>Bumped by every change, so a physics world can notice new rules.</summary>
    public static int Version { get; private set; }

    /// <summary>Back to the defaults: 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"; all layers collide.</summary>
    public static void Reset()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        Array.Fill(collides, uint.MaxValue);
        Version++;
    }

    /// <summary>
    /// Sets a level's layers: the defaults plus <paramref name="names"/> (a name given for a
    /// numbered slot replaces the default there), and the layer pairs that never collide.
    /// </summary>
    /// <exception cref="ArgumentException">A layer number outside 0..31, an empty name, or one name on two layers.</exception>
    public static void Configure(IReadOnlyDictionary<string, int>? names, IEnumerable<(int, int)>? ignoredPairs)
    {
        var table = DefaultNames();
        if (names is not null)
        {
            foreach (var (name, layer) in names)
            {
                if (string.IsNullOrWhiteSpace(name))
                    throw new ArgumentException("a layer name is empty", nameof(names));
                if (layer is < 0 or >= Count)
                    throw new ArgumentException($"layer \"{name}\" is {layer}; layers are 0..31", nameof(names));
                table[layer] = name;
            }
            for (int i = 0; i < Count; i++)
                for (int j = i + 1; j < Count; j++)
                    if (table[i].Length > 0 && table[i] == table[j])
                        throw new ArgumentException($"layer name \"{table[i]}\" is given to layers {i} and {j}", nameof(names));
        }
        var matrix = new uint[Count];
        Array.Fill(matrix, uint.MaxValue);
        if (ignoredPairs is not null)
        {
            foreach (var (a, b) in ignoredPairs)
            {
                if (a is < 0 or >= Count || b is < 0 or >= Count)
                    throw new ArgumentException($"layer pair ({a}, {b}) is outside 0..31", nameof(ignoredPairs));
                matrix[a] &= ~(1u << b);
                matrix[b] &= ~(1u << a);
            }
        }
        table.CopyTo(Layers.names, 0);
        matrix.CopyTo(collides, 0);
        Version++;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(a), $"layer pair ({a}, {b}) is outside 0..31");
        if (ignore)
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
        else
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        Version++;
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => !Collide(a, b);

    internal static bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;

    private static string[] DefaultNames()
    {
        var t = new string[Count];
        Array.Fill(t, "");
        t[0] = "Default";
        t[1] = "TransparentFX";
        t[2] = "Ignore Raycast";
        t[4] = "Water";
        t[5] = "UI";
        return t;
    }
}
