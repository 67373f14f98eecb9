/*
 * Turns the assets a level names into live objects in two stages. CollectAssets records each entry
 * with its file, path and overrides; Build makes the object later, when a "#name" value asks for
 * it through AssetValue or when BuildAllAssets reaches it, so an asset may refer to one written
 * further down. Build tries the engine's own kinds first and data classes second, and keeps the
 * result in the entry, so later references share one object. Faults are named against the current
 * file field, which Build therefore switches to the entry's file and restores afterwards.
 */
using System.Reflection;
using System.Text.Json;

namespace ToyPress.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>
    /// Must run while the overrides meant for these assets are still on overrideStack, because
    /// AttachAssetOverrides reads the stack here and not at build time. Names share one table
    /// across the level and its kits, so a second use of a name is refused.
    /// </summary>
    private void CollectAssets(JsonElement el)
    {
        foreach (var (name, value) in Keys(el, "assets", null))
        {
            var path = "assets." + name;
            Guard(() =>
            {
                if (value.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected an asset description {{ \"kind\": ... }}, got {Describe(value)}");
                if (assets.TryGetValue(name, out var other)) throw Fail(path, $"asset \"{name}\" is also made in {Named(other.File)}");
                var entry = new AssetEntry(name, value, path) { File = file };
                AttachAssetOverrides(entry);
                assets[name] = entry;
            });
        }
    }

    private void BuildAllAssets()
    {
        // Reaches assets that nothing refers to, so their faults show as well; one that is already
        // built just returns its stored value.
        foreach (var a in assets.Values) Guard(() => Build(a));
    }

    /// <summary>"#name" for a field of the given type.</summary>
    private object AssetValue(string name, Type type, string path)
    {
        if (!assets.TryGetValue(name, out var entry)) throw Fail(path, $"no asset named \"{name}\"");
        var value = Build(entry);
        if (!type.IsInstanceOfType(value))
        {
            // Kind "guid" gives exactly this type when no game class has claimed that kind, so the
            // message tells how to claim it.
            if (value.GetType() == typeof(IdentityAsset))
                throw Fail(path, $"asset \"{name}\" is an engine identity, not a {TypeName(type)} (mark {TypeName(type)} with [AssetKind(\"guid\")])");
            throw Fail(path, $"asset \"{name}\" is a {TypeName(value.GetType())}, not {Expect(type)}");
        }
        return value;
    }

    private object Build(AssetEntry a)
    {
        if (a.Value is not null) return a.Value;
        // Still building means the asset's own values led back here, as when a refers to b and b
        // to a; without this check the calls would recurse until the stack ran out.
        if (a.Building) throw Fail(a.Path, $"asset \"{a.Name}\" refers to itself");
        var outer = file;
        file = a.File;
        a.Building = true;
        try
        {
            var keys = Keys(a.Element, a.Path, null);
            if (!keys.TryGetValue("kind", out var kindEl)) throw Fail(a.Path, "an asset needs a \"kind\"");
            var kind = String(kindEl, a.Path + ".kind");
            keys.Remove("kind");
            // An override replaces the whole value of a key or adds a key the kit left out. The
            // kind is already taken out, and ReadOverrides refuses that key, so an override cannot
            // change it.
            foreach (var (k, change) in a.Overrides) keys[k] = change.Value;
            a.Value = BuildEngineAsset(kind, a, keys) ?? BuildDataAsset(kind, a, keys);
            return a.Value;
        }
        catch (LevelDataException e) when (a.Overrides.Count > 0)
        {
            // A fault in an overridden value is named where the override is written.
            foreach (var (k, change) in a.Overrides)
                if (Where(a.File, a.Path + "." + k) is var at && Within(e.JsonPath, at))
                    throw At(change.File, change.Path + e.JsonPath[at.Length..], e.Fault);
            throw;
        }
        finally
        {
            // Runs after a failure too: Value is then still null, so a later reference builds
            // again and meets the real fault instead of a false self-reference.
            a.Building = false;
            file = outer;
        }
    }

    /// <summary>
    /// Kind "asset" names its type ("type": "Mechanics.Guid.GuidAsset"); other kinds are names the game gave a
    /// type with [AssetKind]; "guid" falls back to the engine's identity asset. The other keys are level-data fields.
    /// </summary>
    private object BuildDataAsset(string kind, AssetEntry a, Dictionary<string, JsonElement> keys)
    {
        Type type;
        if (kind == "asset")
        {
            // Removed and not just read, so that the loop over the remaining keys does not look
            // for a field called "type".
            if (!keys.Remove("type", out var typeEl)) throw Fail(a.Path, "an asset of kind \"asset\" needs a \"type\"");
            var typeName = String(typeEl, a.Path + ".type");
            type = TypeDirectory.Find(typeName) ?? throw Fail(a.Path + ".type", $"unknown asset type \"{typeName}\"");
            // IsAbstract is also true of interfaces and static classes, so they are refused here
            // too.
            if (type.IsAbstract || type.IsValueType || typeof(Core.EngineObject).IsAssignableFrom(type))
                throw Fail(a.Path + ".type", $"{typeName} cannot be a data asset (it must be a concrete plain class)");
        }
        else
        {
            type = TypeDirectory.FindKind(kind) ?? (kind == "guid" ? typeof(IdentityAsset) : null)
                ?? throw Fail(a.Path + ".kind", $"unknown asset kind \"{kind}\"; see docs/level-data.md");
        }

        var instance = Constructor(type, a.Path)();
        foreach (var (key, value) in keys)
        {
            var path = a.Path + "." + key;
            var field = Field(type, key, path);
            field.Setter(instance, FieldValue(field, value, path, ValueScope.None).Produce(BuildContext.Empty));
        }
        CheckRequired(type, keys.Keys, a.Path);
        if (instance is UI.Sprite { ImagePath: { } image }) CheckImageFile(image, a.Path + ".image");
        // Comes after the fields are set, so a name written in the level stays; the asset's own
        // name fills in only while the property is null or empty.
        if (instance is IdentityAsset id) id.Name = a.Name;
        else if (type.GetProperty("Name", BindingFlags.Instance | BindingFlags.Public) is { CanWrite: true } p && p.PropertyType == typeof(string)
            && p.SetMethod!.IsPublic && p.GetValue(instance) is null or "")
            p.SetValue(instance, a.Name);
        return instance;
    }

    /// <summary>
    /// An image a level file names must be there, beside the level or from the current folder, as the window looks
    /// for it: headless runs never load it, so otherwise a missing one would go unnoticed. Text levels have no folder.
    /// </summary>
    private void CheckImageFile(string image, string path)
    {
        if (folder is null) return;
        string[] candidates = Path.IsPathRooted(image) ? [image] : [Path.Combine(folder, image), Path.GetFullPath(image)];
        foreach (var c in candidates)
        {
            // The first candidate that exists decides: a bad one beside the level is refused
            // without trying the current folder. A directory also goes on to the Problem check
            // instead of being passed over as missing.
            if (!File.Exists(c) && !Directory.Exists(c)) continue;
            if (Services.RegularFile.Problem(c) is { } p) throw Fail(path, $"image \"{image}\" {p.Problem}");
            return;
        }
        throw Fail(path, Path.IsPathRooted(image)
            ? $"image file \"{image}\" not found"
            : $"image file \"{image}\" not found beside the level or in the current folder");
    }

    /// <summary>Whether fields of this type take "#name" rather than an inline value.</summary>
    private static bool IsAssetType(Type type)
        => typeof(IdentityAsset).IsAssignableFrom(type) || type.IsDefined(typeof(AssetKindAttribute), false) || IsEngineAssetType(type);
}
