using System.Text.Json;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Kits: "include" brings another file's layers, assets, templates and objects into the level as if written there.
/// Paths are inside the levels folder (the nearest folder above the level holding a build order, else the level's
/// own folder); an include may set values of the kit's objects and assets by id and name ("override").
/// </summary>
internal sealed partial class LevelCompiler
{
    /// <summary>How deep kits may include kits.</summary>
    public const int MaxIncludeDepth = 4;

    /// <summary>Kit files one level may read, all routes together.</summary>
    public const int MaxIncludedFiles = 64;

    /// <summary>Text of all kit files of one level together.</summary>
    public const long MaxIncludedBytes = 32 * Services.RegularFile.Megabyte;

    private static readonly string[] IncludeEntryKeys = { "include", "override" };
    private static readonly string[] ObjectOverrideKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale" };

    private readonly string topFile;
    private string? includeRoot;
    private readonly List<JsonDocument> documents = new();
    private readonly List<string> sources = new();
    private readonly List<string> chain = new();
    private readonly List<IncludeOverrides> overrideStack = new();
    private readonly Dictionary<int, (string Name, string File)> layerNames = new();
    private readonly Dictionary<string, string> layerFiles = new(StringComparer.Ordinal);
    private long includedBytes;
    private int includedFiles;

    /// <summary>The folder include paths start from: the nearest one above the file with a build order, else its own.</summary>
    internal static string? IncludeRootOf(string file)
    {
        string? dir;
        try
        {
            dir = Path.GetDirectoryName(Path.GetFullPath(file));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        for (var d = dir; d is not null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, LevelCatalog.BuildOrderFile))) return d;
        return dir;
    }

    private string RootLabel => Path.GetFileName(Path.TrimEndingDirectorySeparator(includeRoot ?? "")) + "/";

    /// <summary>"kit/x.json" or { "include": "kit/x.json", "override": { ... } }, at the place its objects go.</summary>
    private void Include(JsonElement el, string at)
    {
        string written;
        string pathAt;
        JsonElement? changes = null;
        if (el.ValueKind == JsonValueKind.String)
        {
            written = el.GetString()!;
            pathAt = at;
        }
        else
        {
            var keys = Keys(el, at, IncludeEntryKeys);
            if (!keys.TryGetValue("include", out var f)) throw Fail(at, "an include needs \"include\": a file name");
            pathAt = at + ".include";
            written = String(f, pathAt);
            if (keys.TryGetValue("override", out var o)) changes = o;
        }
        var full = ResolveInclude(written, pathAt);
        if (chain.Contains(full, StringComparer.Ordinal)) throw Fail(pathAt, $"include cycle: \"{written}\" is already being read");
        if (chain.Count >= MaxIncludeDepth) throw Fail(pathAt, $"\"{written}\": includes nest more than {MaxIncludeDepth} deep");
        if (sources.Contains(full, StringComparer.Ordinal))
        {
            // A kit reached by two routes joins once.
            if (changes is not null) throw Fail(at + ".override", $"\"{written}\" is already included; give its override where it is first included");
            return;
        }
        if (++includedFiles > MaxIncludedFiles) throw Fail(pathAt, $"more than {MaxIncludedFiles} files included");

        string text;
        try
        {
            text = LevelReader.ReadText(full, LevelReader.MaxFileBytes);
        }
        catch (LevelDataException e)
        {
            throw Fail(pathAt, $"cannot include \"{written}\": {e.Fault}");
        }
        includedBytes += text.Length;
        if (includedBytes > MaxIncludedBytes) throw Fail(pathAt, $"the included files hold more than {MaxIncludedBytes} bytes together");
        var overrides = changes is { } c ? ReadOverrides(c, at + ".override", written) : new IncludeOverrides();
        sources.Add(full);

        var outer = file;
        int before = problems.Count;
        file = outer.Length == 0 ? written : $"{outer} → {written}";
        chain.Add(full);
        overrideStack.Add(overrides);
        try
        {
            var root = ParseDocument(text).RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "a kit file is a JSON object");
            ReadSource(Keys(root, "", KitKeys));
        }
        finally
        {
            file = outer;
            chain.RemoveAt(chain.Count - 1);
            overrideStack.RemoveAt(overrideStack.Count - 1);
        }
        // An override whose target is gone refuses the level: the change would be lost without a trace.
        if (problems.Count == before)
            foreach (var e in overrides.All())
                if (!e.Used) Note(At(e.File, e.Path, e.Missing));
    }

    private string ResolveInclude(string written, string at)
    {
        if (written.Length == 0) throw Fail(at, "an include needs a file name");
        return ResolveInside(written, at, "an include");
    }

    /// <summary>A path written in a level or kit, as a full path inside the levels folder.</summary>
    private string ResolveInside(string written, string at, string what)
    {
        includeRoot ??= IncludeRootOf(topFile);
        if (includeRoot is null) throw Fail(at, $"\"{written}\": this level has no folder to include from");
        if (Path.IsPathRooted(written) || written.StartsWith('/') || written.StartsWith('\\') || (written.Length > 1 && written[1] == ':'))
            throw Fail(at, $"\"{written}\" is an absolute path; {what} is a path inside {RootLabel}");
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(includeRoot, written));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Fail(at, $"\"{written}\" is not a file path");
        }
        var inside = Path.TrimEndingDirectorySeparator(includeRoot) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(inside, StringComparison.Ordinal))
            throw Fail(at, $"\"{written}\" leads out of {RootLabel}; {what} is a path inside it");
        return full;
    }

    /// <summary>{ "id": { "Label": { "text": ... }, "position": ... }, "#asset": { "color": ... } }.</summary>
    private IncludeOverrides ReadOverrides(JsonElement el, string path, string written)
    {
        var o = new IncludeOverrides();
        foreach (var (key, value) in Keys(el, path, null))
        {
            var at = path + "." + key;
            if (key.StartsWith('#'))
            {
                var name = key[1..];
                var map = o.AssetKeys[name] = new(StringComparer.Ordinal);
                foreach (var (k, v) in Keys(value, at, null))
                {
                    if (k == "kind") throw Fail(at + ".kind", "an override cannot change an asset's kind");
                    map[k] = new OverrideEntry(v, file, at + "." + k) { Missing = $"\"{written}\" has no asset named \"{name}\"" };
                }
                continue;
            }
            if (key.Length == 0 || key.StartsWith('@') || key.StartsWith('$'))
                throw Fail(at, "expected an object id (without \"@\") or \"#asset\"");
            var keys = o.ObjectKeys[key] = new(StringComparer.Ordinal);
            var comps = o.Components[key] = new(StringComparer.Ordinal);
            var missing = $"\"{written}\" has no object with id \"{key}\" in its scene";
            foreach (var (k, v) in Keys(value, at, null))
            {
                if (k is "id" or "components" or "children")
                    throw Fail(at + "." + k, $"an override cannot change an object's {k}; set values of its components by type name");
                if (System.Array.IndexOf(ObjectOverrideKeys, k) >= 0)
                {
                    keys[k] = new OverrideEntry(v, file, at + "." + k) { Missing = missing };
                    continue;
                }
                var fields = new Dictionary<string, OverrideEntry>(StringComparer.Ordinal);
                foreach (var (f, fv) in Keys(v, at + "." + k, null))
                {
                    if (f is "type" or "component") throw Fail($"{at}.{k}.{f}", "an override cannot change a component's type");
                    fields[f] = new OverrideEntry(fv, file, $"{at}.{k}.{f}") { Missing = missing };
                }
                comps[k] = (at + "." + k, fields);
            }
        }
        return o;
    }

    /// <summary>What the includes being read change on the scene object with this id; the outermost include wins.</summary>
    private ObjectChanges? OverridesOf(string id, TreeDraft tree)
    {
        if (tree != scene || overrideStack.Count == 0) return null;
        ObjectChanges? found = null;
        foreach (var o in overrideStack)
        {
            if (o.ObjectKeys.TryGetValue(id, out var keys))
            {
                found ??= new ObjectChanges();
                foreach (var (k, e) in keys)
                {
                    e.Used = true;
                    found.Keys.TryAdd(k, e);
                }
            }
            if (o.Components.TryGetValue(id, out var comps))
            {
                found ??= new ObjectChanges();
                foreach (var (c, (_, fields)) in comps)
                {
                    if (!found.Components.TryGetValue(c, out var merged)) found.Components[c] = merged = new(StringComparer.Ordinal);
                    foreach (var (f, e) in fields)
                        if (!merged.TryAdd(f, e)) e.Used = true;
                }
            }
        }
        return found;
    }

    /// <summary>An object key: the override's value when there is one (its faults named where the override is written).</summary>
    private T ObjectKey<T>(Dictionary<string, JsonElement> keys, ObjectChanges? changes, string key, string path, Func<string, T> read, T fallback)
    {
        var at = path + "." + key;
        if (changes is not null && changes.Keys.TryGetValue(key, out var change))
        {
            keys[key] = change.Value;
            T result = fallback;
            InOverride(change, at, () => result = read(at));
            return result;
        }
        return keys.ContainsKey(key) ? read(at) : fallback;
    }

    /// <summary>"Label" or "Label[1]": the fields go to that component of the object, once its components are known.</summary>
    private void AttachComponentOverrides(NodeDraft node, ObjectChanges changes, string id)
    {
        foreach (var (written, fields) in changes.Components)
        {
            string name = written;
            int nth = 0;
            if (written.EndsWith(']') && written.IndexOf('[') is int open and > 0
                && int.TryParse(written.AsSpan(open + 1, written.Length - open - 2), System.Globalization.NumberStyles.None, null, out nth))
                name = written[..open];
            var type = TypeDirectory.Find(name);
            var target = type is null ? null : node.Components.Where(c => c.Plan.Type == type).ElementAtOrDefault(nth);
            if (target is null)
            {
                foreach (var e in fields.Values)
                    if (!e.Used) e.Missing = type is null ? $"unknown component type \"{name}\"" : $"object \"{id}\" has no {written} component";
                continue;
            }
            foreach (var (f, e) in fields)
            {
                e.Used = true;
                target.Overrides.TryAdd(f, e);
            }
        }
    }

    /// <summary>Runs a read of an overridden value; its fault is named where the override is written.</summary>
    private void InOverride(OverrideEntry? change, string at, Action read)
    {
        if (change is null)
        {
            read();
            return;
        }
        try
        {
            read();
        }
        catch (LevelDataException e) when (Within(e.JsonPath, Where(file, at)))
        {
            throw At(change.File, change.Path + e.JsonPath[Where(file, at).Length..], e.Fault);
        }
    }

    private static bool Within(string path, string at)
        => path.StartsWith(at, StringComparison.Ordinal) && (path.Length == at.Length || path[at.Length] is '.' or '[');

    /// <summary>The asset overrides the includes being read give this asset; the outermost include wins.</summary>
    private void AttachAssetOverrides(AssetEntry entry)
    {
        foreach (var o in overrideStack)
        {
            if (!o.AssetKeys.TryGetValue(entry.Name, out var keys)) continue;
            foreach (var (k, e) in keys)
            {
                e.Used = true;
                entry.Overrides.TryAdd(k, e);
            }
        }
    }
}
