using System.Numerics;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Reads one level file into a <see cref="LevelPlan"/>. Everything is checked here, before any object exists:
/// the first pass reads objects, ids and component types, the second the component keys (references may
/// point forward). Included kits join the same passes (Includes); where the reader can go on past a fault it
/// does, so one read reports every fault it can (Problems). Partial files: Values (field values), References, Assets.
/// </summary>
internal sealed partial class LevelCompiler
{
    private static readonly string[] LevelKeys = { "name", "layers", "ignoreCollisions", "assets", "templates", "objects", "include" };
    private static readonly string[] KitKeys = { "layers", "ignoreCollisions", "assets", "templates", "objects", "include" };
    private static readonly string[] ObjectKeys =
        { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>The kit being read now as its include chain ("kit/hud.json → kit/common.json"); empty in the level's own file.</summary>
    private string file = "";
    private readonly LayerTable layers = new();
    private readonly Dictionary<string, AssetEntry> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// The Template goes into the finished plan; the tree beside it is kept so that the second pass
    /// can read its component fields.
    /// </summary>
    private readonly Dictionary<string, (Template Template, TreeDraft Tree)> templates = new(StringComparer.Ordinal);
    private readonly TreeDraft scene = new(null, null);

    /// <summary>The folder a level read from a file sits in, where its relative image paths are looked up; null for text.</summary>
    private readonly string? folder;

    private LevelCompiler(string file, string? includeRoot, string? folder)
    {
        topFile = file;
        this.includeRoot = includeRoot;
        this.folder = folder;
    }

    public static LevelPlan Compile(string json, string file, string? includeRoot = null, string? folder = null)
    {
        var compiler = new LevelCompiler(file, includeRoot, folder);
        try
        {
            var plan = compiler.Read(compiler.ParseDocument(json).RootElement);
            if (compiler.problems.Count > 0) throw compiler.Refusal(LevelDataException.Several(compiler.problems));
            return plan;
        }
        catch (LevelDataException e) when (compiler.problems.Count > 0 && !ReferenceEquals(e, compiler.problems[0]) && e.Problems.Count == 1)
        {
            // A fault where the reader cannot go on comes after the ones it could.
            compiler.Note(e);
            throw compiler.Refusal(LevelDataException.Several(compiler.problems));
        }
        catch (LevelDataException e)
        {
            throw compiler.Refusal(e);
        }
        finally
        {
            foreach (var d in compiler.documents) d.Dispose();
        }
    }

    /// <summary>The refusal of the whole read, with the files read until then (a watcher looks at them for the fix).</summary>
    private LevelDataException Refusal(LevelDataException e)
    {
        e.Sources = sources.ToArray();
        return e;
    }

    /// <summary>Parses one file's JSON; the document lives as long as the compiler, as drafts keep its elements.</summary>
    private JsonDocument ParseDocument(string json)
    {
        JsonDocument doc;
        try
        {
            doc = Parse(json);
        }
        catch (JsonException e)
        {
            throw Fail("", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {ShortJsonMessage(e)}");
        }
        documents.Add(doc);
        return doc;
    }

    /// <summary>A file's JSON alone, as the level reader takes it; text that is not JSON is a <see cref="LevelDataException"/> naming its line.</summary>
    internal static JsonDocument ParseJson(string json, string file)
    {
        try
        {
            return Parse(json);
        }
        catch (JsonException e)
        {
            throw new LevelDataException(file, "", $"invalid JSON at line {(e.LineNumber ?? 0) + 1}: {ShortJsonMessage(e)}");
        }
    }

    private static JsonDocument Parse(string json) => JsonDocument.Parse(json, new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    private LevelPlan Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("", "a level file is a JSON object");
        var keys = Keys(root, "", LevelKeys);
        string name = keys.TryGetValue("name", out var n) ? String(n, "name") : System.IO.Path.GetFileNameWithoutExtension(topFile);

        // First pass: every object tree, so ids and component types are known to every reference.
        ReadSource(keys);
        CheckMovedDefaultLayers();

        Guard(BuildAllAssets);
        // Second pass: component keys.
        foreach (var (_, (_, tree)) in templates) ReadFields(tree);
        ReadFields(scene);

        var plan = new LevelPlan(topFile, name, scene.ToPlan(), scene.Ids,
            templates.ToDictionary(static p => p.Key, static p => p.Value.Template, StringComparer.Ordinal),
            new Dictionary<string, int>(layers.Declared), layers.IgnoredPairs.ToArray())
        {
            Sources = sources.ToArray(),
        };
        return plan;
    }

    /// <summary>The first pass over one file, the level's or a kit's: layers, kits, pairs, assets, templates, objects.</summary>
    private void ReadSource(Dictionary<string, JsonElement> keys)
    {
        if (keys.TryGetValue("layers", out var l)) ReadLayers(l);
        if (keys.TryGetValue("include", out var inc))
        {
            int i = 0;
            foreach (var el in Array(inc, "include"))
            {
                var at = $"include[{i++}]";
                Guard(() => Include(el, at));
            }
        }
        if (keys.TryGetValue("ignoreCollisions", out var ic)) ReadIgnoredPairs(ic);
        if (keys.TryGetValue("assets", out var a)) CollectAssets(a);
        if (keys.TryGetValue("templates", out var t))
        {
            foreach (var (tname, tel) in Keys(t, "templates", null))
                Guard(() => ReadTemplate(tname, tel));
        }
        if (keys.TryGetValue("objects", out var o))
        {
            int i = 0;
            foreach (var el in Array(o, "objects"))
            {
                var at = $"objects[{i++}]";
                Guard(() =>
                {
                    // { "include": "kit/x.json" } in a list of objects places the kit's objects there.
                    if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("include", out _)) Include(el, at);
                    else ReadObject(el, at, -1, scene, null);
                });
            }
        }
    }

    private void ReadTemplate(string tname, JsonElement tel)
    {
        var path = "templates." + tname;
        if (templates.TryGetValue(tname, out var other))
            throw Fail(path, $"template \"{tname}\" is also made in {Named(other.Tree.File)}");
        var tree = new TreeDraft(scene, tname) { File = file };
        if (tel.ValueKind != JsonValueKind.Object) throw Fail(path, "a template is an object description");
        ReadObject(tel, path, -1, tree, tname);
        templates[tname] = (new Template(tname, tree.ToPlan()), tree);
    }

    private void ReadLayers(JsonElement el)
    {
        foreach (var (name, value) in Keys(el, "layers", null))
        {
            var path = "layers." + name;
            if (name.Length == 0) throw Fail(path, "a layer needs a name");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int layer) || layer is < 0 or > 31)
                throw Fail(path, $"expected a layer number 0..31, got {Describe(value)}");
            if (layerNames.TryGetValue(layer, out var other))
            {
                // A kit and its level may both name a layer, when they name it alike.
                if (other.Name == name) continue;
                throw Fail(path, $"layer {layer} is already named \"{other.Name}\"{Elsewhere(other.File)}");
            }
            if (layerFiles.TryGetValue(name, out var named) && layers.Declared.TryGetValue(name, out int was))
                throw Fail(path, $"\"{name}\" already names layer {was}{Elsewhere(named)}");
            layerNames[layer] = (name, file);
            layerFiles[name] = file;
            layers.Declare(name, layer);
        }
    }

    /// <summary>A default name may move only when its default number is renamed too, or two layers would share it.</summary>
    private void CheckMovedDefaultLayers()
    {
        foreach (var (name, number) in LayerTable.Defaults)
            if (!layerNames.ContainsKey(number) && layers.Declared.TryGetValue(name, out int moved) && moved != number)
            {
                file = layerFiles.GetValueOrDefault(name, "");
                throw Fail("layers." + name, $"\"{name}\" already names layer {number}");
            }
        file = "";
    }

    /// <summary>" (in kit/a.json)" when another file than the one being read said it.</summary>
    private string Elsewhere(string other) => other == file ? "" : $" (in {Named(other)})";

    /// <summary>A source as messages name it: the level itself, or a kit by its include chain.</summary>
    private static string Named(string source) => source.Length == 0 ? "the level" : source;

    private void ReadIgnoredPairs(JsonElement el)
    {
        int i = 0;
        foreach (var pair in Array(el, "ignoreCollisions"))
        {
            var path = $"ignoreCollisions[{i++}]";
            // Exactly two names are needed; a layer may be paired with itself.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Fail(path, $"expected a pair of layer names [\"A\", \"B\"], got {Describe(pair)}");
            int a = Layer(pair[0], path + "[0]");
            int b = Layer(pair[1], path + "[1]");
            layers.IgnoredPairs.Add((a, b));
        }
    }

    /// <summary>
    /// Layers are referred to by name, never by number. ReadLayers must have run before, or names
    /// the level declares would be reported as unknown.
    /// </summary>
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
            if (tree.Ids.TryGetValue(id, out int taken))
                throw Fail(path + ".id", $"duplicate id \"{id}\"{Elsewhere(tree.Nodes[taken].File)}");
        }
        var changes = id is null ? null : OverridesOf(id, tree);
        var plan = new ObjectPlan
        {
            Id = id,
            Name = ObjectKey(keys, changes, "name", path, at => String(keys["name"], at), id ?? defaultName ?? "Object"),
            Tag = ObjectKey(keys, changes, "tag", path, at => String(keys["tag"], at), "Untagged"),
            Layer = ObjectKey(keys, changes, "layer", path, at => Layer(keys["layer"], at), 0),
            Active = ObjectKey(keys, changes, "active", path, at => Bool(keys["active"], at), true),
            Position = ObjectKey(keys, changes, "position", path, at => (Vector3)Plain(keys["position"], typeof(Vector3), at), Vector3.Zero),
            Rotation = ObjectKey(keys, changes, "rotation", path, at => (Quaternion)Plain(keys["rotation"], typeof(Quaternion), at), Quaternion.Identity),
            Scale = ObjectKey(keys, changes, "scale", path, at => (Vector3)Plain(keys["scale"], typeof(Vector3), at), Vector3.One),
            Parent = parent,
        };
        int index = tree.Nodes.Count;
        var node = new NodeDraft(plan) { File = file };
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
        if (changes is not null) AttachComponentOverrides(node, changes, id!);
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
            // A component cannot meet its own need, but a second one of the same type on the
            // object can.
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
        return new ComponentDraft(new ComponentPlan(type, create), el, $"{path} ({name})", typeKey) { File = file };
    }

    private void ReadFields(TreeDraft tree)
    {
        for (int i = 0; i < tree.Nodes.Count; i++)
        {
            foreach (var c in tree.Nodes[i].Components)
            {
                if (stopped) return;
                file = c.File;
                var scope = new ValueScope(tree, i);
                var fields = new List<FieldAssignment>();
                Dictionary<string, JsonElement> keys;
                try
                {
                    keys = Keys(c.Element, c.Path, null);
                }
                catch (LevelDataException e)
                {
                    Note(e);
                    continue;
                }
                // An include's override sets a whole field, written or not in the kit.
                foreach (var (key, change) in c.Overrides) keys[key] = change.Value;
                foreach (var (key, value) in keys)
                {
                    if (key == c.TypeKey) continue;
                    var path = c.Path + "." + key;
                    var change = c.Overrides.GetValueOrDefault(key);
                    Guard(() => InOverride(change, path, () =>
                    {
                        if (key == "enabled")
                        {
                            c.Plan.Enabled = Bool(value, path);
                            return;
                        }
                        var field = Field(c.Plan.Type, key, path);
                        fields.Add(new FieldAssignment(field, FieldValue(field, value, path, scope)));
                    }));
                }
                Guard(() => CheckRequired(c.Plan.Type, keys.Keys, c.Path));
                Guard(() => CheckRequiredWhen(c.Plan.Type, keys, c.Path, tree, i));
                c.Plan.Fields = fields.ToArray();
            }
        }
        file = "";
    }

    /// <summary>
    /// Shared by components and inline records. A field that exists but is runtime state gets its
    /// own message, so it is not mistaken for a misspelt key.
    /// </summary>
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
            // Skipped before the other checks, so comment keys may repeat and are accepted even
            // where the allowed keys are listed.
            if (p.Name.StartsWith("//", StringComparison.Ordinal)) continue;
            // At the top level the path is empty, and the key stands alone without a leading dot.
            var at = path.Length == 0 ? p.Name : path + "." + p.Name;
            if (allowed is not null && System.Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(at, $"unknown key (expected one of {string.Join(", ", allowed)})");
            if (!map.TryAdd(p.Name, p.Value)) throw Fail(at, "duplicate key");
        }
        return map;
    }

    /// <summary>
    /// This method's name hides System.Array inside the class, which is why the array helpers are
    /// called with the full name.
    /// </summary>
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

    internal LevelDataException Fail(string path, string fault) => At(file, path, fault);

    /// <summary>A fault in a source: the level's file, with the include chain before the JSON path inside a kit.</summary>
    private LevelDataException At(string source, string path, string fault) => new(topFile, Where(source, path), fault);

    private static string Where(string source, string path)
        => source.Length == 0 ? path : path.Length == 0 ? $"in {source}" : $"in {source}: {path}";

    /// <summary>
    /// Shows the value as the file has it: strings are quoted and escaped, numbers keep their raw
    /// text, so 1.50 is not shortened. Lists give only their length, to keep messages short.
    /// </summary>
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
