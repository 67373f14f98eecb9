using System.Text.Json;
using ToyPress.Engine.Maths;
using ToyPress.Engine.Physics;

namespace ToyPress.Engine.Levels;

/// <summary>The engine's own value and asset types that level files write in their own forms.</summary>
internal sealed partial class LevelCompiler
{
    private ValueSource? TryParseEngineType(JsonElement el, Type type, string path, ValueScope scope)
    {
        if (type == typeof(LayerMask)) return new ConstantValue(new LayerMask(Mask(el, path)));
        if (type == typeof(AnimationCurve)) return new CurveValue(Keyframes(el, path));
        return null;
    }

    private static string? ExpectEngineType(Type type)
    {
        if (type == typeof(LayerMask)) return "a list of layer names";
        if (type == typeof(AnimationCurve)) return "curve keys [[time, value], ...] or a curve asset \"#name\"";
        return null;
    }

    private static bool IsEngineAssetType(Type type) => false;

    private object? BuildEngineAsset(string kind, AssetEntry a, Dictionary<string, JsonElement> keys)
    {
        switch (kind)
        {
            case "curve":
                Only(keys, a.Path, "keys");
                if (!keys.TryGetValue("keys", out var k)) throw Fail(a.Path, "a curve needs \"keys\"");
                return new AnimationCurve(Keyframes(k, a.Path + ".keys"));
            default:
                return null;
        }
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

    /// <summary>Refuses keys an engine asset kind does not know.</summary>
    private void Only(Dictionary<string, JsonElement> keys, string path, params string[] allowed)
    {
        foreach (var key in keys.Keys)
            if (System.Array.IndexOf(allowed, key) < 0)
                throw Fail(path + "." + key, $"unknown key (expected one of kind, {string.Join(", ", allowed)})");
    }
}
