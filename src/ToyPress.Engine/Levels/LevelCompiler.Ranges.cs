using System.Globalization;
using System.Numerics;

namespace ToyPress.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>A field's value, parsed and held to the field's <see cref="LevelRangeAttribute"/> when it has one.</summary>
    private ValueSource FieldValue(LevelField field, System.Text.Json.JsonElement el, string path, ValueScope scope)
    {
        var source = Parse(el, field.FieldType, path, scope);
        if (field.Range is { } range && source is ConstantValue { Value: { } v })
            CheckRange(v, range, path);
        return source;
    }

    private void CheckRange(object value, LevelRangeAttribute range, string path)
    {
        switch (value)
        {
            case float f: CheckNumber(f, range, path); break;
            case double d: CheckNumber(d, range, path); break;
            case int i: CheckNumber(i, range, path); break;
            case long l: CheckNumber(l, range, path); break;
            case Vector2 v: CheckNumber(v.X, range, path + "[0]"); CheckNumber(v.Y, range, path + "[1]"); break;
            case Vector3 v:
                CheckNumber(v.X, range, path + "[0]"); CheckNumber(v.Y, range, path + "[1]"); CheckNumber(v.Z, range, path + "[2]");
                break;
            case Vector4 v:
                CheckNumber(v.X, range, path + "[0]"); CheckNumber(v.Y, range, path + "[1]");
                CheckNumber(v.Z, range, path + "[2]"); CheckNumber(v.W, range, path + "[3]");
                break;
        }
    }

    private void CheckNumber(double x, LevelRangeAttribute range, string path)
    {
        if (double.IsFinite(x) && x >= range.Min && x <= range.Max) return;
        throw Fail(path, string.Create(CultureInfo.InvariantCulture,
            $"{x} is out of range (expected a number from {range.Min} to {range.Max})"));
    }
}
