using System.Numerics;
using System.Text.Json;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Meshes;
using ToyPress.Engine.Physics;
using ToyPress.Engine.Rendering;

namespace ToyPress.Engine.Levels;

/// <summary>The engine's own value and asset types that level files write in their own forms.</summary>
internal sealed partial class LevelCompiler
{
    private static readonly Type[] EngineAssetTypes = { typeof(Material), typeof(Mesh), typeof(Texture) };

    private ValueSource? TryParseEngineType(JsonElement el, Type type, string path, ValueScope scope)
    {
        if (type == typeof(LayerMask)) return new ConstantValue(new LayerMask(Mask(el, path)));
        if (type == typeof(AnimationCurve)) return new CurveValue(Keyframes(el, path));
        if (type == typeof(ComponentCall)) return Call(el, path, scope);
        return null;
    }

    private static readonly string[] CallKeys = { "target", "component", "method" };

    /// <summary>{ "target": "@id", "component": "Type", "method": "Name" }: the type, the method and the target are all checked now.</summary>
    private CallValue Call(JsonElement el, string path, ValueScope scope)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected {Expect(typeof(ComponentCall))}, got {Describe(el)}");
        var keys = Keys(el, path, CallKeys);
        foreach (var k in CallKeys)
            if (!keys.ContainsKey(k)) throw Fail(path, $"a call needs \"{k}\"");
        var typeName = String(keys["component"], path + ".component");
        var type = TypeDirectory.Find(typeName);
        if (type is null || !typeof(Core.Component).IsAssignableFrom(type))
            throw Fail(path + ".component", $"unknown component type \"{typeName}\"");
        var method = ComponentCall.FindMethod(type, String(keys["method"], path + ".method"), out var fault)
            ?? throw Fail(path + ".method", fault!);
        var targetEl = keys["target"];
        if (targetEl.ValueKind != JsonValueKind.String || targetEl.GetString() is not { } target || !target.StartsWith('@'))
            throw Fail(path + ".target", $"expected a reference \"@id\", got {Describe(targetEl)}");
        return new CallValue(Reference(target[1..], type, path + ".target", scope), method);
    }

    private static string? ExpectEngineType(Type type)
    {
        if (type == typeof(LayerMask)) return "a list of layer names";
        if (type == typeof(AnimationCurve)) return "curve keys [[time, value], ...] or a curve asset \"#name\"";
        if (type == typeof(ComponentCall)) return "a call { \"target\": \"@id\", \"component\": \"Type\", \"method\": \"Name\" }";
        return null;
    }

    private static bool IsEngineAssetType(Type type) => System.Array.IndexOf(EngineAssetTypes, type) >= 0;

    private object? BuildEngineAsset(string kind, AssetEntry a, Dictionary<string, JsonElement> keys)
    {
        var k = new AssetKeys(this, a, keys);
        object? made;
        try
        {
            made = kind switch
            {
                "curve" => new AnimationCurve(Keyframes(k.Raw("keys"), a.Path + ".keys")),
                "material" => MaterialAsset(k, a.Name),
                "mesh" => MeshAsset(k, a.Name),
                "texture" => TextureAsset(k, a.Name),
                _ => null,
            };
        }
        catch (ArgumentException e)
        {
            // The builders check their own arguments (a negative radius, a one-point outline).
            var reason = e.Message.Split(" (Parameter", 2)[0];
            throw Fail(a.Path, e.ParamName is { } p && !reason.Contains(p, StringComparison.Ordinal) ? $"{p} {reason}" : reason);
        }
        if (made is not null) k.CheckAllRead();
        return made;
    }

    private Material MaterialAsset(AssetKeys k, string name)
    {
        var m = new Material(name, k.Get("color", ColorRgba.White))
        {
            MainTexture = k.Get<Texture?>("texture", null),
            MainTextureOffset = k.Get("textureOffset", Vector2.Zero),
            MainTextureScale = k.Get("textureScale", Vector2.One),
            Lit = k.Get("lit", true),
            UseVertexColors = k.Get("vertexColors", true),
        };
        if (k.Has("colors"))
        {
            // Further named colour properties: { "_EmissionColor": [r, g, b, a] }.
            foreach (var (property, value) in Keys(k.Raw("colors"), k.Path + ".colors", null))
                m.SetColor(property, (ColorRgba)Plain(value, typeof(ColorRgba), k.Path + ".colors." + property));
        }
        return m;
    }

    private Mesh MeshAsset(AssetKeys k, string name)
    {
        var primitive = k.Required<string>("primitive");
        var color = k.Has("color") ? k.Get("color", ColorRgba.White) : (ColorRgba?)null;
        Mesh mesh = primitive switch
        {
            "box" => Primitives.Box(k.Get("size", Vector3.One), color),
            "sphere" => Primitives.Sphere(k.Get("radius", 0.5f), k.Get("segments", 24), color),
            "icosphere" => Primitives.Icosphere(k.Get("radius", 0.5f), color),
            "cylinder" => Primitives.Cylinder(k.Get("radius", 0.5f), k.Get("height", 1f), k.Get("segments", 24), color),
            "capsule" => Primitives.Capsule(k.Get("radius", 0.5f), k.Get("height", 2f), k.Get("segments", 24), color),
            "grid" => Primitives.Grid(k.Get("sizeX", 1f), k.Get("sizeZ", 1f), k.Get("cellsX", 1), k.Get("cellsZ", 1), color),
            "prism" => Primitives.Prism(Outline(k), k.Get("height", 1f), color),
            "bowl" => Primitives.Bowl(k.Get("radius", 2.5f), k.Get("depth", 1f), k.Get("wallThickness", 0.2f), k.Get("segments", 48), color),
            "lathe" => Primitives.Lathe(k.Required<Vector2[]>("profile"), k.Get("segments", 24), color, k.Get("smooth", false)),
            _ => throw Fail(k.Path + ".primitive",
                $"unknown primitive \"{primitive}\" (expected box, sphere, icosphere, cylinder, capsule, grid, prism, bowl or lathe)"),
        };
        mesh.Name = name;
        return mesh;
    }

    /// <summary>A prism's outline: given point by point, or a star of "points" tips between two radii.</summary>
    private static Vector2[] Outline(AssetKeys k)
    {
        if (k.Has("outline")) return k.Get("outline", System.Array.Empty<Vector2>());
        return Primitives.StarOutline(k.Required<int>("starPoints"), k.Get("outerRadius", 1f), k.Get("innerRadius", 0.5f));
    }

    private Texture TextureAsset(AssetKeys k, string name)
    {
        Texture t;
        if (k.Has("file")) t = Texture.FromFile(k.Get("file", ""));
        else
        {
            var pattern = k.Required<string>("pattern");
            var a = k.Get("colorA", ColorRgba.White);
            var b = k.Get("colorB", ColorRgba.Black);
            int cells = k.Get("cells", 8), size = k.Get("size", 64);
            t = pattern switch
            {
                "checker" => Texture.Checker(a, b, cells, size),
                "stripes" => Texture.Stripes(a, b, cells, size),
                _ => throw Fail(k.Path + ".pattern", $"unknown pattern \"{pattern}\" (expected checker or stripes)"),
            };
        }
        t.Name = name;
        return t;
    }

    private int Mask(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected a list of layer names, got {Describe(el)}");
        int mask = 0, i = 0;
        foreach (var name in el.EnumerateArray()) mask |= 1 << Layer(name, $"{path}[{i++}]");
        return mask;
    }

    /// <summary>Keys [time, value] get the slope to their neighbours as tangents; [time, value, in, out] keep theirs.</summary>
    private Keyframe[] Keyframes(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected curve keys [[time, value], ...], got {Describe(el)}");
        var raw = new List<float[]>();
        int i = 0;
        foreach (var key in el.EnumerateArray())
        {
            var f = Floats(key, 2, 4);
            if (f is null || f.Length == 3)
                throw Fail($"{path}[{i}]", $"expected a key [time, value] or [time, value, inTangent, outTangent], got {Describe(key)}");
            raw.Add(f);
            i++;
        }
        var auto = AnimationCurve.FromPoints(raw.Select(static f => (f[0], f[1])).ToArray()).Keys;
        var sorted = raw.OrderBy(static f => f[0]).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int k = 0; k < sorted.Length; k++)
            keys[k] = sorted[k].Length == 4 ? new Keyframe(sorted[k][0], sorted[k][1], sorted[k][2], sorted[k][3]) : auto[k];
        return keys;
    }
}
