using System.Globalization;
using System.Text.Json;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Levels;

/// <summary>
/// Every number a level file writes is finite and in a range: the field's <see cref="LevelRangeAttribute"/>, else
/// 0..1 for colours and ±<see cref="LevelRangeAttribute.World"/> for everything else. Huge values pass a JSON
/// reader and a float conversion unharmed and only fail later, deep in physics or drawing.
/// </summary>
internal sealed partial class LevelCompiler
{
    private static readonly LevelRangeAttribute WorldRange = new(-LevelRangeAttribute.World, LevelRangeAttribute.World);
    private static readonly LevelRangeAttribute UnitRange = new(0, 1);

    /// <summary>A field's value, parsed with each of its numbers held to the field's range; a required field takes no null.</summary>
    private ValueSource FieldValue(LevelField field, JsonElement el, string path, ValueScope scope)
    {
        if (field.Required && el.ValueKind == JsonValueKind.Null)
            throw Fail(path, $"cannot be null: {TypeName(field.Field.DeclaringType!)} needs {Expect(field.FieldType)}");
        return Parse(el, field.FieldType, path, scope, field.Range, field.NullItems);
    }

    /// <summary>Every required field of the type must be among the keys given.</summary>
    private void CheckRequired(Type type, ICollection<string> given, string path)
    {
        var fields = FieldDirectory.Of(type);
        foreach (var key in fields.RequiredKeys)
            if (!given.Contains(key))
                throw Fail(path + "." + key, $"missing: {TypeName(type)} needs {Expect(fields.Find(key)!.FieldType)}");
    }

    /// <summary>Fields required only in some configurations: given, and not as null, in those.</summary>
    private void CheckRequiredWhen(Type type, Dictionary<string, JsonElement> given, string path, TreeDraft tree, int node)
    {
        foreach (var (key, field) in FieldDirectory.Of(type).ConditionalKeys)
        {
            var rule = field.Requirement!;
            string? why = null;
            if (rule.When is { } flag && given.TryGetValue(flag, out var f) && f.ValueKind == JsonValueKind.True)
                why = $"when {flag} is true";
            else if (rule.WhenTagged is { } tag && Tagged(tree, node, tag))
                why = $"when its object (or a child) is tagged \"{tag}\"";
            if (why is null) continue;
            if (!given.TryGetValue(key, out var v))
                throw Fail(path + "." + key, $"missing: {TypeName(type)} needs {Expect(field.FieldType)} {why}");
            if (v.ValueKind == JsonValueKind.Null)
                throw Fail(path + "." + key, $"cannot be null: {TypeName(type)} needs {Expect(field.FieldType)} {why}");
        }
    }

    // Trees are stored depth first: an object's descendants follow it in one run, which ends at the first object
    // whose parent lies before it.
    private static bool Tagged(TreeDraft tree, int node, string tag)
    {
        if (tree.Nodes[node].Plan.Tag == tag) return true;
        for (int j = node + 1; j < tree.Nodes.Count && tree.Nodes[j].Plan.Parent >= node; j++)
            if (tree.Nodes[j].Plan.Tag == tag) return true;
        return false;
    }

    /// <summary>The range a number of this type keeps when its field names none.</summary>
    private static LevelRangeAttribute RangeOf(Type type, LevelRangeAttribute? declared)
        => declared ?? (type == typeof(ColorRgba) ? UnitRange : WorldRange);

    /// <summary>The number as read, refused when it is not finite or outside the range.</summary>
    private double Checked(double x, JsonElement el, LevelRangeAttribute range, string path)
    {
        if (double.IsFinite(x) && x >= range.Min && x <= range.Max) return x;
        // Written as the author wrote it, unless it overflowed: then what it became says why.
        var shown = double.IsFinite(x) ? el.GetRawText() : x.ToString(CultureInfo.InvariantCulture);
        throw Fail(path, string.Create(CultureInfo.InvariantCulture,
            $"{shown} is out of range (expected a number from {range.Min} to {range.Max})"));
    }

    /// <summary>[a, b, ...] of min..max numbers in range; null when the JSON has another form.</summary>
    private float[]? CheckedFloats(JsonElement el, int min, int max, LevelRangeAttribute range, string path)
    {
        var f = Floats(el, min, max);
        if (f is null) return null;
        for (int i = 0; i < f.Length; i++) Checked(f[i], el[i], range, $"{path}[{i}]");
        return f;
    }
}
