/*
 * Reads the forms in which a level writes the engine's own types, on two routes.
 * TryParseEngineType turns a field's inline JSON into a value source for layer masks, curves and
 * component calls, while BuildEngineAsset makes the curve, material, mesh and texture assets; both
 * answer null for what they do not know, which lets the caller try something else. Builders take
 * their keys through one AssetKeys object, whose CheckAllRead runs last, so a new key must be read
 * through it as well. Generated meshes and textures are counted against the level's totals before
 * they are made, so an oversized one is refused before its memory is taken.
 */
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
    /// <summary>
    /// Compared by exact type in IsEngineAssetType, so a subclass does not count. AnimationCurve is
    /// left out because a curve field also takes inline keys.
    /// </summary>
    private static readonly Type[] EngineAssetTypes = { typeof(Material), typeof(Mesh), typeof(Texture) };

    /// <summary>
    /// Null means only that the type is not handled here; a malformed value of a handled type
    /// throws instead.
    /// </summary>
    private ValueSource? TryParseEngineType(JsonElement el, Type type, string path, ValueScope scope)
    {
        if (type == typeof(LayerMask)) return new ConstantValue(new LayerMask(Mask(el, path)));
        if (type == typeof(AnimationCurve)) return new CurveValue(Keyframes(el, path));
        if (type == typeof(ComponentCall)) return Call(el, path, scope);
        return null;
    }

    /// <summary>
    /// Serves both as the keys a call may have and as the keys it must have, so an optional key
    /// could not simply be added here.
    /// </summary>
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
        // The fault! relies on FindMethod filling in its reason whenever it returns null.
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

    /// <summary>
    /// Null sends Build on to BuildDataAsset. As this runs first, a game class marked with one of
    /// these four kind names would not be reached by that name.
    /// </summary>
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
            // ArgumentException adds " (Parameter 'radius')" to its message, which the split cuts
            // off. The parameter name is then put in front unless the text already has it: "must
            // be positive" for radius becomes "radius must be positive".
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
            Shininess = k.Get("shininess", Material.DefaultShininess),
            Specular = k.Get("specular", Material.DefaultSpecular),
            Grain = k.Get("grain", 0f),
            Ripple = k.Get("ripple", 0f),
        };
        // The range checks are written as a negated "inside the range" because NaN fails every
        // comparison: this way it is refused, while "below or above" would let it through.
        if (!(m.Shininess >= 1 && m.Shininess <= Material.MaxShininess))
            throw Fail(k.Path + ".shininess", $"must be from 1 to {Material.MaxShininess}, not {m.Shininess}");
        if (!(m.Specular >= 0 && m.Specular <= 1)) throw Fail(k.Path + ".specular", $"must be from 0 to 1, not {m.Specular}");
        if (!(m.Grain >= 0 && m.Grain <= 1)) throw Fail(k.Path + ".grain", $"must be from 0 to 1, not {m.Grain}");
        if (!(m.Ripple >= 0 && m.Ripple <= 1)) throw Fail(k.Path + ".ripple", $"must be from 0 to 1, not {m.Ripple}");
        if (k.Has("colors"))
        {
            // Further named colour properties: { "_EmissionColor": [r, g, b, a] }.
            foreach (var (property, value) in Keys(k.Raw("colors"), k.Path + ".colors", null))
                m.SetColor(property, (ColorRgba)Plain(value, typeof(ColorRgba), k.Path + ".colors." + property));
        }
        return m;
    }

    private static readonly LevelRangeAttribute Segments = new(3, 256);
    /// <summary>
    /// Limits each side alone, not the product: 1000 by 1000 cells pass here but need 1001 × 1001 =
    /// 1,002,001 vertices, which CountMeshVertices refuses.
    /// </summary>
    private static readonly LevelRangeAttribute GridCells = new(1, 1000);
    private static readonly LevelRangeAttribute StarPoints = new(2, 1000);
    /// <summary>
    /// Used for a pattern's cell count as well as for its side in pixels.
    /// </summary>
    private static readonly LevelRangeAttribute TexturePixels = new(1, MaxTextureSize);

    /// <summary>Outline and profile points: a prism's triangulation takes time quadratic in them.</summary>
    private const int MaxOutlinePoints = 2000;

    /// <summary>
    /// Each primitive's vertices are worked out from its keys and counted before the builder is
    /// called. The formulas here must keep up with what Primitives makes, or the level's memory
    /// bound no longer holds.
    /// </summary>
    private Mesh MeshAsset(AssetKeys k, string name)
    {
        if (k.Given("model")) return ModelMesh(k, name);
        var primitive = k.Required<string>("primitive");
        // A missing colour is passed on as null, which keeps it distinct from a written white.
        var color = k.Has("color") ? k.Get("color", ColorRgba.White) : (ColorRgba?)null;
        Mesh mesh;
        switch (primitive)
        {
            case "box":
                CountMeshVertices(24, k.Path);
                mesh = Primitives.Box(k.Get("size", Vector3.One), color);
                break;
            case "sphere":
            {
                int around = k.Get("segments", 24, Segments);
                // With 24 segments this is 25 × 13 = 325 vertices. The floor of 2 matters for
                // small counts: 3 segments would halve to 1, but count as 4 × 3 = 12.
                CountMeshVertices((long)(around + 1) * (Math.Max(2, around / 2) + 1), k.PathOf("segments"));
                mesh = Primitives.Sphere(k.Get("radius", 0.5f), around, color);
                break;
            }
            case "icosphere":
                CountMeshVertices(60, k.Path);
                mesh = Primitives.Icosphere(k.Get("radius", 0.5f), color);
                break;
            case "cylinder":
            {
                int around = k.Get("segments", 24, Segments);
                // At the default 24 segments the bound is 2 × 4 × 25 = 200.
                CountMeshVertices(RevolvedVertices(4, around), k.PathOf("segments"));
                mesh = Primitives.Cylinder(k.Get("radius", 0.5f), k.Get("height", 1f), around, color);
                break;
            }
            case "capsule":
            {
                int around = k.Get("segments", 24, Segments);
                // With 24 segments each half gives 6 + 1 = 7 profile points, so 14 in all and a
                // bound of 2 × 14 × 25 = 700. Below 12 segments the floor of 2 takes over, giving
                // 6 points.
                CountMeshVertices(RevolvedVertices(2 * (Math.Max(2, around / 4) + 1), around), k.PathOf("segments"));
                mesh = Primitives.Capsule(k.Get("radius", 0.5f), k.Get("height", 2f), around, color);
                break;
            }
            case "grid":
            {
                int cx = k.Get("cellsX", 1, GridCells), cz = k.Get("cellsZ", 1, GridCells);
                // A grid of 511 × 511 cells needs 512 × 512 = 262,144 vertices and just fits; one
                // more cell on either side is refused. The fault is named at "cellsZ" if that was
                // written, else at "cellsX".
                CountMeshVertices((long)(cx + 1) * (cz + 1), k.PathOf(k.Has("cellsZ") ? "cellsZ" : "cellsX"));
                mesh = Primitives.Grid(k.Get("sizeX", 1f), k.Get("sizeZ", 1f), cx, cz, color);
                break;
            }
            case "prism":
            {
                var outline = Outline(k);
                // An outline written out at its limit of 2000 points counts 12,000 vertices, so
                // its cap is there for triangulation time and not for the vertex bound.
                CountMeshVertices(6L * outline.Length, k.Path);
                mesh = Primitives.Prism(outline, k.Get("height", 1f), color);
                break;
            }
            case "bowl":
            {
                int around = k.Get("segments", 48, Segments);
                CountMeshVertices(RevolvedVertices(10, around), k.PathOf("segments"));
                mesh = Primitives.Bowl(k.Get("radius", 2.5f), k.Get("depth", 1f), k.Get("wallThickness", 0.2f), around, color);
                break;
            }
            case "lathe":
            {
                var profile = k.Required<Vector2[]>("profile");
                if (profile.Length > MaxOutlinePoints)
                    throw Fail(k.Path + ".profile", $"a profile of {profile.Length} points is longer than the {MaxOutlinePoints} a lathe may have");
                int around = k.Get("segments", 24, Segments);
                // The profile limit alone is not enough: 2000 points with 24 segments count
                // 100,000 and pass, but with 256 segments they count 1,028,000 and are refused.
                // Smooth is not considered, since the bound already allows for hard edges.
                CountMeshVertices(RevolvedVertices(profile.Length, around), k.PathOf("segments"));
                mesh = Primitives.Lathe(profile, around, color, k.Get("smooth", false));
                break;
            }
            default:
                throw Fail(k.Path + ".primitive",
                    $"unknown primitive \"{primitive}\" (expected box, sphere, icosphere, cylinder, capsule, grid, prism, bowl or lathe)");
        }
        mesh.Name = name;
        return mesh;
    }

    /// <summary>At most the vertices a profile of n points revolved around makes: two per point and step, hard edges included.</summary>
    private static long RevolvedVertices(int profilePoints, int around) => 2L * profilePoints * (around + 1);

    /// <summary>A prism's outline: given point by point, or a star of "points" tips between two radii.</summary>
    private Vector2[] Outline(AssetKeys k)
    {
        // A written outline wins over the star keys, which then stay unread when CheckAllRead
        // runs. Only the upper length is checked here; too few points are left to the builder,
        // whose ArgumentException becomes a level fault.
        if (k.Has("outline"))
        {
            var points = k.Get("outline", System.Array.Empty<Vector2>());
            if (points.Length > MaxOutlinePoints)
                throw Fail(k.Path + ".outline", $"an outline of {points.Length} points is longer than the {MaxOutlinePoints} a prism may have");
            return points;
        }
        return Primitives.StarOutline(k.Required<int>("starPoints", StarPoints), k.Get("outerRadius", 1f), k.Get("innerRadius", 0.5f));
    }

    private Texture TextureAsset(AssetKeys k, string name)
    {
        Texture t;
        // An image from a file is checked for being there but adds nothing to the pixel total,
        // which covers generated patterns.
        if (k.Has("file"))
        {
            t = Texture.FromFile(k.Get("file", ""));
            CheckImageFile(t.Path!, k.PathOf("file"));
        }
        else
        {
            var pattern = k.Required<string>("pattern");
            var a = k.Get("colorA", ColorRgba.White);
            var b = k.Get("colorB", ColorRgba.Black);
            int cells = k.Get("cells", 8, TexturePixels), size = k.Get("size", 64, TexturePixels);
            // The default side of 64 adds 4,096 pixels. The cast comes before the multiplication,
            // so the product is worked out as a long.
            CountTexturePixels((long)size * size, k.PathOf("size"));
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

    /// <summary>
    /// Sets one bit per layer: layers 2 and 5 give 4 | 32 = 36. An empty list gives 0, and a
    /// repeated name changes nothing. Layer must return an index from 0 to 31, because a shift of
    /// an int by 32 wraps round to bit 0.
    /// </summary>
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
        // Checked before the loop, so an overlong list is refused before its keys are read.
        CheckCount(el.GetArrayLength(), MaxListItems, "keys", path);
        var raw = new List<float[]>();
        int i = 0;
        foreach (var key in el.EnumerateArray())
        {
            var f = CheckedFloats(key, 2, 4, WorldRange, $"{path}[{i}]");
            // CheckedFloats is asked for two to four numbers, so three get through it and have to
            // be refused here: an in tangent without an out tangent is not a key.
            if (f is null || f.Length == 3)
                throw Fail($"{path}[{i}]", $"expected a key [time, value] or [time, value, inTangent, outTangent], got {Describe(key)}");
            raw.Add(f);
            i++;
        }
        // Worked out from all points, including those that bring their own tangents, so that a key
        // beside such a one still gets its slope from its true neighbour.
        var auto = AnimationCurve.FromPoints(raw.Select(static f => (f[0], f[1])).ToArray()).Keys;
        // Keys may be written in any order. The sorted list is paired with auto by index, which
        // holds only while FromPoints returns its keys by ascending time; for times 0, 2, 1, index
        // 1 must mean time 1 in both. OrderBy is stable, so keys with equal times stay in written
        // order.
        var sorted = raw.OrderBy(static f => f[0]).ToArray();
        var keys = new Keyframe[sorted.Length];
        // Decided key by key, so one curve may mix both forms.
        for (int k = 0; k < sorted.Length; k++)
            keys[k] = sorted[k].Length == 4 ? new Keyframe(sorted[k][0], sorted[k][1], sorted[k][2], sorted[k][3]) : auto[k];
        return keys;
    }
}
