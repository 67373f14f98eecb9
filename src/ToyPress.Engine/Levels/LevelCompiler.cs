using System.Numerics;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Reads one level file into a <see cref="LevelPlan"/>. Everything is checked here, before any object exists:
/// the first pass reads objects, ids and component types, the second the component keys (references may
/// point forward). Partial files: Values (field values), References, Assets.
/// </summary>
internal sealed partial class LevelCompiler
{
    private static readonly string[] LevelKeys = { "name", "layers", "ignoreCollisions", "assets", "templates", "objects" };
    private static readonly string[] ObjectKeys =
        { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly string file;
    private readonly LayerTable layers = new();
    private readonly Dictionary<string, AssetEntry> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Template Template, TreeDraft Tree)> templates = new(StringComparer.Ordinal);
    private readonly TreeDraft scene = new(null, null);

    /// <summary>The folder a level read from a file sits in, where its relative image paths are looked up; null for text.</summary>
    private readonly string? folder;

    private LevelCompiler(string file, string? folder)
    {
        this.file = file;
        this.folder = folder;
    }

    public static LevelPlan Compile(string json, string file, string? folder = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new LevelDataException(file, "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {ShortJsonMessage(e)}");
        }
        using (doc) return new LevelCompiler(file, folder).Read(doc.RootElement);
    }

    private LevelPlan Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("", "a level file is a JSON object");
        var keys = Keys(root, "", LevelKeys);
        string name = keys.TryGetValue("name", out var n) ? String(n, "name") : System.IO.Path.GetFileNameWithoutExtension(file);

        if (keys.TryGetValue("layers", out var l)) ReadLayers(l);
        if (keys.TryGetValue("ignoreCollisions", out var ic)) ReadIgnoredPairs(ic);
        if (keys.TryGetValue("assets", out var a)) CollectAssets(a);

        // First pass: every object tree, so ids and component types are known to every reference.
        if (keys.TryGetValue("templates", out var t))
        {
            foreach (var (tname, tel) in Keys(t, "templates", null))
            {
                var tree = new TreeDraft(scene, tname);
                var path = "templates." + tname;
                if (tel.ValueKind != JsonValueKind.Object) throw Fail(path, "a template is an object description");
                ReadObject(tel, path, -1, tree, tname);
                templates[tname] = (new Template(tname, tree.ToPlan()), tree);
            }
        }
        if (keys.TryGetValue("objects", out var o))
        {
            int i = 0;
            foreach (var el in Array(o, "objects")) ReadObject(el, $"objects[{i++}]", -1, scene, null);
        }

        BuildAllAssets();
        // Second pass: component keys.
        foreach (var (_, (_, tree)) in templates) ReadFields(tree);
        ReadFields(scene);

        var plan = new LevelPlan(file, name, scene.ToPlan(), scene.Ids,
            templates.ToDictionary(static p => p.Key, static p => p.Value.Template, StringComparer.Ordinal),
            new Dictionary<string, int>(layers.Declared), layers.IgnoredPairs.ToArray());
        return plan;
    }

    private void ReadLayers(JsonElement el)
    {
        var used = new Dictionary<int, string>();
        foreach (var (name, value) in Keys(el, "layers", null))
        {
            var path = "layers." + name;
            if (name.Length == 0) throw Fail(path, "a layer needs a name");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int layer) || layer is < 0 or > 31)
                throw Fail(path, $"expected a layer number 0..31, got {Describe(value)}");
            if (used.TryGetValue(layer, out var other)) throw Fail(path, $"layer {layer} is already named \"{other}\"");
            used[layer] = name;
            layers.Declare(name, layer);
        }
        // A default name may move only when its default number is renamed too, or two layers would share it.
        foreach (var (name, number) in LayerTable.Defaults)
            if (!used.ContainsKey(number) && layers.Declared.TryGetValue(name, out int moved) && moved != number)
                throw Fail("layers." + name, $"\"{name}\" already names layer {number}");
    }

    private void ReadIgnoredPairs(JsonElement el)
    {
        int i = 0;
        foreach (var pair in Array(el, "ignoreCollisions"))
        {
            var path = $"ignoreCollisions[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Fail(path, $"expected a pair of layer names [\"A\", \"B\"], got {Describe(pair)}");
            int a = Layer(pair[0], path + "[0]");
            int b = Layer(pair[1], path + "[1]");
            layers.IgnoredPairs.Add((a, b));
        }
    }

    private int Layer(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.String) throw Fail(path, $"expected a layer name, got {Describe(el)}");
        var name = el.GetString()!;
        int layer = layers.Find(name);
        if (layer < 0) throw Fail(path, $"unknown layer \"{name}\" (known: {layers.Known()})");
        return layer;
    }

    private void ReadObject(JsonElement el, string path, int parent, TreeDraft tree, string? defaultName)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an object description, got {Describe(el)}");
        var keys = Keys(el, path, ObjectKeys);
        CountObject(path);
        string? id = null;
        if (keys.TryGetValue("id", out var idEl))
        {
            id = String(idEl, path + ".id");
            if (id.Length == 0 || id == "self") throw Fail(path + ".id", $"\"{id}\" cannot be an id");
            if (tree.Ids.ContainsKey(id)) throw Fail(path + ".id", $"duplicate id \"{id}\"");
        }
        var plan = new ObjectPlan
        {
            Id = id,
            Name = keys.TryGetValue("name", out var nm) ? String(nm, path + ".name") : id ?? defaultName ?? "Object",
            Tag = keys.TryGetValue("tag", out var tg) ? String(tg, path + ".tag") : "Untagged",
            Layer = keys.TryGetValue("layer", out var ly) ? Layer(ly, path + ".layer") : 0,
            Active = !keys.TryGetValue("active", out var ac) || Bool(ac, path + ".active"),
            Position = keys.TryGetValue("position", out var ps) ? (Vector3)Plain(ps, typeof(Vector3), path + ".position") : Vector3.Zero,
            Rotation = keys.TryGetValue("rotation", out var rt) ? (Quaternion)Plain(rt, typeof(Quaternion), path + ".rotation") : Quaternion.Identity,
            Scale = keys.TryGetValue("scale", out var sc) ? (Vector3)Plain(sc, typeof(Vector3), path + ".scale") : Vector3.One,
            Parent = parent,
        };
        int index = tree.Nodes.Count;
        var node = new NodeDraft(plan);
        tree.Nodes.Add(node);
        if (id is not null) tree.Ids[id] = index;

        if (keys.TryGetValue("components", out var comps))
        {
            int i = 0;
            foreach (var c in Array(comps, path + ".components"))
            {
                CountComponent($"{path}.components[{i}]");
                node.Components.Add(ReadComponentType(c, $"{path}.components[{i++}]"));
            }
        }
        plan.Components = node.Components.Select(static c => c.Plan).ToArray();
        CheckNeeds(node);

        if (keys.TryGetValue("children", out var children))
        {
            int i = 0;
            foreach (var c in Array(children, path + ".children")) ReadObject(c, $"{path}.children[{i++}]", index, tree, null);
        }
    }

    /// <summary>Every component's needed companions must be on the same object, in any order.</summary>
    private void CheckNeeds(NodeDraft node)
    {
        foreach (var c in node.Components)
        {
            var others = node.Components.Where(o => o != c).Select(static o => o.Plan.Type);
            if (NeedsComponentsAttribute.FirstMissing(c.Plan.Type, others) is { } missing)
                throw Fail(c.Path, $"{TypeName(c.Plan.Type)} cannot be added without a {TypeName(missing)} on the same object");
        }
    }

    private ComponentDraft ReadComponentType(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected a component description, got {Describe(el)}");
        // "component" names the type instead when the component has a level-data field called "type" (a light's).
        string typeKey = el.TryGetProperty("component", out _) ? "component" : "type";
        if (!el.TryGetProperty(typeKey, out var typeEl)) throw Fail(path, "a component needs a \"type\"");
        var name = String(typeEl, path + "." + typeKey);
        var type = TypeDirectory.Find(name);
        if (type is null || !typeof(Component).IsAssignableFrom(type))
            throw Fail(path + "." + typeKey, $"unknown component type \"{name}\"");
        if (type.IsAbstract || type.IsGenericTypeDefinition) throw Fail(path + "." + typeKey, $"{name} is abstract; name a concrete component");
        var create = Constructors.ForComponent(type) ?? throw Fail(path + "." + typeKey, $"{name} has no constructor without arguments");
        return new ComponentDraft(new ComponentPlan(type, create), el, $"{path} ({name})", typeKey);
    }

    private void ReadFields(TreeDraft tree)
    {
        for (int i = 0; i < tree.Nodes.Count; i++)
        {
            foreach (var c in tree.Nodes[i].Components)
            {
                var scope = new ValueScope(tree, i);
                var fields = new List<FieldAssignment>();
                var keys = Keys(c.Element, c.Path, null);
                foreach (var (key, value) in keys)
                {
                    if (key == c.TypeKey) continue;
                    var path = c.Path + "." + key;
                    if (key == "enabled")
                    {
                        c.Plan.Enabled = Bool(value, path);
                        continue;
                    }
                    var field = Field(c.Plan.Type, key, path);
                    fields.Add(new FieldAssignment(field, FieldValue(field, value, path, scope)));
                }
                CheckRequired(c.Plan.Type, keys.Keys, c.Path);
                CheckRequiredWhen(c.Plan.Type, keys, c.Path, tree, i);
                c.Plan.Fields = fields.ToArray();
            }
        }
    }

    private LevelField Field(Type type, string key, string path)
    {
        var fields = FieldDirectory.Of(type);
        var f = fields.Find(key);
        if (f is not null) return f;
        if (fields.IsRuntimeField(key)) throw Fail(path, $"{type.Name}.{key} is runtime state, not level data");
        throw Fail(path, $"unknown field: {type.Name} has no level-data field \"{key}\"");
    }

    /// <summary>The object's keys, refusing duplicates and (when a list is given) keys not in it; "//" keys are comments.</summary>
    private Dictionary<string, JsonElement> Keys(JsonElement el, string path, string[]? allowed)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected a JSON object, got {Describe(el)}");
        var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
            var at = path.Length == 0 ? p.Name : path + "." + p.Name;
            if (allowed is not null && System.Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(at, $"unknown key (expected one of {string.Join(", ", allowed)})");
            if (!map.TryAdd(p.Name, p.Value)) throw Fail(at, "duplicate key");
        }
        return map;
    }

    private JsonElement.ArrayEnumerator Array(JsonElement el, string path)
    {
        if (el.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected a list, got {Describe(el)}");
        return el.EnumerateArray();
    }

    private string String(JsonElement el, string path)
        => el.ValueKind == JsonValueKind.String ? el.GetString()! : throw Fail(path, $"expected a string, got {Describe(el)}");

    private bool Bool(JsonElement el, string path) => el.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(path, $"expected true or false, got {Describe(el)}"),
    };

    internal LevelDataException Fail(string path, string fault) => new(file, path, fault);

    internal static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => JsonSerializer.Serialize(el.GetString()),
        JsonValueKind.Number => el.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {el.GetArrayLength()}",
        _ => "an object",
    };

    internal static string ShortJsonMessage(JsonException e) => MessageText.OfJson(e);
}
