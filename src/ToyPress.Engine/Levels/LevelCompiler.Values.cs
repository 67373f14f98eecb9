/*
 * Turns one JSON value from a level file into a ValueSource for a field of a known C# type. Parse
 * is the entry and the recursion point: it deals with null, prefixed strings, engine types, lists
 * and records in that order, and leaves the remaining values to Scalar. Lists call Parse again for
 * their items, and Record builds a list of field assignments through Field and FieldValue. A
 * helper that meets the wrong JSON form mostly returns null, which its caller turns into a Fail
 * with the JSON path and the wording from Expect. The type tests are ordered, so a new kind of
 * type must be placed with care in Parse, Scalar and Expect alike.
 */
using System.Numerics;
using System.Text.Json;
using ToyPress.Engine.Core;
using ToyPress.Engine.Maths;

namespace ToyPress.Engine.Levels;

internal sealed partial class LevelCompiler
{
    /// <summary>
    /// A field value of the given type; what the JSON may hold is decided by that type. Its numbers keep to
    /// <paramref name="range"/> (or the type's default range), also inside lists.
    /// </summary>
    private ValueSource Parse(JsonElement el, Type type, string path, ValueScope scope, LevelRangeAttribute? range = null,
        bool nullItems = true)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Null is settled before the type is unwrapped, because int? and int differ only here:
        // int? takes null as a constant, int fails with "expected a whole number, got null".
        if (el.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return new ConstantValue(null);
            throw Fail(path, $"expected {Expect(type)}, got null");
        }
        if (underlying is not null) type = underlying;

        // The first character picks the meaning: # an asset, @ a reference, $ a template. A string
        // field is left out, so "#1 fan" stays plain text there. A string without a prefix falls
        // through, which is how enum names reach Scalar.
        if (el.ValueKind == JsonValueKind.String && type != typeof(string))
        {
            var s = el.GetString()!;
            if (s.StartsWith('#')) return new ConstantValue(AssetValue(s[1..], type, path));
            if (s.StartsWith('@')) return Reference(s[1..], type, path, scope);
            if (s.StartsWith('$')) return TemplateValue(s[1..], type, path);
        }

        if (TryParseEngineType(el, type, path, scope) is { } special) return special;

        if (ListElementType(type, out bool isArray) is { } element)
        {
            if (el.ValueKind != JsonValueKind.Array) throw Fail(path, $"expected {Expect(type)}, got {Describe(el)}");
            // The count is checked before the array is allocated and before any item is parsed.
            CheckCount(el.GetArrayLength(), MaxListItems, "items", path);
            var items = new ValueSource[el.GetArrayLength()];
            int i = 0;
            foreach (var item in el.EnumerateArray())
            {
                if (!nullItems && item.ValueKind == JsonValueKind.Null) throw Fail($"{path}[{i}]", $"expected {Expect(element)}, got null");
                // Range and null rule go down unchanged, so in a float[][] the innermost numbers
                // keep the field's range. The index joins the path, giving for example
                // "points[2][0]" in an error.
                items[i] = Parse(item, element, $"{path}[{i}]", scope, range, nullItems);
                i++;
            }
            var generic = (isArray ? typeof(ArrayValue<>) : typeof(ListValue<>)).MakeGenericType(element);
            // The items are wrapped in an object[] because a ValueSource[] is itself usable as an
            // object[]: passed bare, each item would be taken as a separate constructor argument.
            return (ValueSource)Activator.CreateInstance(generic, new object[] { items })!;
        }

        if (IsRecord(type))
        {
            if (el.ValueKind != JsonValueKind.Object) throw Fail(path, $"expected {Expect(type)}, got {Describe(el)}");
            // The list's or field's range stops here; it is not handed on to the fields inside a
            // record.
            return Record(el, type, path, scope);
        }

        return new ConstantValue(Scalar(el, type, path, RangeOf(type, range)));
    }

    /// <summary>A value that needs no scope and is the same for everyone (an object's position, an asset key).</summary>
    internal object Plain(JsonElement el, Type type, string path, LevelRangeAttribute? range = null)
    {
        // A null result counts as the wrong form here, so callers such as ReadObject can cast the
        // result directly to Vector3 or Quaternion.
        return Parse(el, type, path, ValueScope.None, range).Produce(BuildContext.Empty)
            ?? throw Fail(path, $"expected {Expect(type)}, got {Describe(el)}");
    }

    /// <summary>
    /// Reads a single value, with null as the sign for "right type, wrong JSON form"; the last line
    /// turns that into one uniform message. A type that no arm knows throws at once instead, since
    /// no JSON could satisfy it.
    /// </summary>
    private object Scalar(JsonElement el, Type type, string path, LevelRangeAttribute range)
    {
        // Whole numbers must fit their type: 300 for a byte or 2.5 for an int gives null and so
        // "expected a whole number, got 300". A float is narrowed before its range check, so the
        // check sees the value that gets stored. A rotation takes three Euler angles, not four
        // quaternion parts, and a colour with three numbers gets alpha 1.
        object? v = type switch
        {
            _ when type == typeof(string) => el.ValueKind == JsonValueKind.String ? el.GetString() : null,
            _ when type == typeof(bool) => el.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null },
            _ when type == typeof(float) => Number(el) is { } d ? (float)Checked((float)d, el, range, path) : null,
            _ when type == typeof(double) => Number(el) is { } d ? Checked(d, el, range, path) : null,
            _ when type == typeof(int) => el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out int i) ? (int)Checked(i, el, range, path) : null,
            _ when type == typeof(long) => el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out long l) ? (long)Checked(l, el, range, path) : null,
            _ when type == typeof(short) => el.ValueKind == JsonValueKind.Number && el.TryGetInt16(out short h) ? (short)Checked(h, el, range, path) : null,
            _ when type == typeof(byte) => el.ValueKind == JsonValueKind.Number && el.TryGetByte(out byte b) ? (byte)Checked(b, el, range, path) : null,
            _ when type == typeof(uint) => el.ValueKind == JsonValueKind.Number && el.TryGetUInt32(out uint u) ? (uint)Checked(u, el, range, path) : null,
            _ when type == typeof(ulong) => el.ValueKind == JsonValueKind.Number && el.TryGetUInt64(out ulong ul) ? (ulong)Checked(ul, el, range, path) : null,
            _ when type == typeof(ushort) => el.ValueKind == JsonValueKind.Number && el.TryGetUInt16(out ushort us) ? (ushort)Checked(us, el, range, path) : null,
            _ when type == typeof(sbyte) => el.ValueKind == JsonValueKind.Number && el.TryGetSByte(out sbyte sb) ? (sbyte)Checked(sb, el, range, path) : null,
            _ when type.IsEnum => EnumValue(el, type),
            _ when type == typeof(Vector2) => CheckedFloats(el, 2, 2, range, path) is { } f ? new Vector2(f[0], f[1]) : null,
            _ when type == typeof(Vector3) => CheckedFloats(el, 3, 3, range, path) is { } f ? new Vector3(f[0], f[1], f[2]) : null,
            _ when type == typeof(Vector4) => CheckedFloats(el, 4, 4, range, path) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null,
            _ when type == typeof(Quaternion) => CheckedFloats(el, 3, 3, range, path) is { } f ? Euler.ToQuaternion(f[0], f[1], f[2]) : null,
            _ when type == typeof(ColorRgba) => CheckedFloats(el, 3, 4, range, path) is { } f ? new ColorRgba(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f) : null,
            // References and assets arrive as strings, handled before; anything else here is the wrong form.
            _ when typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Template) || IsAssetType(type) || type.IsInterface => null,
            _ => throw Fail(path, $"fields of type {TypeName(type)} cannot be set from level data"),
        };
        return v ?? throw Fail(path, $"expected {Expect(type)}, got {Describe(el)}");
    }

    private static double? Number(JsonElement el) => el.ValueKind == JsonValueKind.Number ? el.GetDouble() : null;

    /// <summary>
    /// Gives null when the element is not an array, its length is outside min..max (both inclusive)
    /// or an item is not a number, so a caller never gets a partly filled array. With min 3 and max
    /// 4 the length of the result tells which form was written.
    /// </summary>
    private static float[]? Floats(JsonElement el, int min, int max)
    {
        if (el.ValueKind != JsonValueKind.Array) return null;
        int n = el.GetArrayLength();
        if (n < min || n > max) return null;
        var f = new float[n];
        int i = 0;
        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return null;
            f[i++] = (float)item.GetDouble();
        }
        return f;
    }

    private static object? EnumValue(JsonElement el, Type type)
    {
        if (el.ValueKind != JsonValueKind.String) return null;
        var s = el.GetString()!;
        // The name is looked up exactly before parsing, because Enum.Parse alone would also take
        // numeric text such as "3" and comma-joined names such as "A, B".
        return System.Array.IndexOf(Enum.GetNames(type), s) >= 0 ? Enum.Parse(type, s) : null;
    }

    /// <summary>
    /// Describes an inline object as a constructor plus assignments in file order. The scope is
    /// passed on unchanged, so references inside a record are read in the same tree and for the
    /// same object as those outside it.
    /// </summary>
    private RecordValue Record(JsonElement el, Type type, string path, ValueScope scope)
    {
        var fields = new List<FieldAssignment>();
        var keys = Keys(el, path, null);
        foreach (var (key, value) in keys)
        {
            // Keys was given no list of allowed names, so this lookup is what refuses a key the
            // record type does not have.
            var field = Field(type, key, path + "." + key);
            fields.Add(new FieldAssignment(field, FieldValue(field, value, path + "." + key, scope)));
        }
        CheckRequired(type, keys.Keys, path);
        return new RecordValue(Constructor(type, path), fields.ToArray());
    }

    /// <summary>
    /// Looked up while compiling, so a record type without a usable constructor is reported with
    /// its JSON path.
    /// </summary>
    private Func<object> Constructor(Type type, string path)
        => Constructors.ForRecord(type) ?? throw Fail(path, $"{TypeName(type)} has no constructor without arguments");

    /// <summary>Plain classes and structs the level writes inline; engine objects, assets and templates are referenced instead.</summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return false;
        if (type.IsAbstract || type.IsInterface || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || type == typeof(Template) || IsAssetType(type)) return false;
        // Keeps platform types out, among them List<T> and the System.Numerics vectors, which have
        // their own JSON forms. The dot in "System." matters: a namespace like "Systems" still
        // counts as game code.
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // A colour would pass the tests above, but it is written as a list of numbers and must
        // reach Scalar.
        if (type == typeof(ColorRgba)) return false;
        return true;
    }

    /// <summary>
    /// Gives the item type, or null when the type is not a list; isArray tells Parse whether to
    /// create an ArrayValue or a ListValue.
    /// </summary>
    private static Type? ListElementType(Type type, out bool isArray)
    {
        isArray = false;
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            isArray = true;
            return type.GetElementType();
        }
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        // The interfaces are served by ListValue as well, so an IReadOnlyList<int> field gets a
        // ListValue<int>. Other collections, such as HashSet<int>, give null here.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    /// <summary>What a field of this type accepts, in the words error messages use.</summary>
    internal static string Expect(Type type)
    {
        // Nullable types are described by what they wrap, so int? also reads "a whole number".
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint)
            || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return "a whole number";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z] in degrees";
        if (type == typeof(ColorRgba)) return "a colour [r, g, b, a]";
        if (type == typeof(Template)) return "a template \"$name\"";
        // Comes before the component test, so the message asks for an id only and names no
        // required component.
        if (type == typeof(Transform) || type == typeof(SceneObject)) return "a reference \"@id\"";
        if (typeof(Component).IsAssignableFrom(type)) return $"a reference \"@id\" to an object with a {TypeName(type)}";
        if (ExpectEngineType(type) is { } special) return special;
        // Recursive: a List<Vector3> reads "a list of [x, y, z]".
        if (ListElementType(type, out _) is { } e) return $"a list of {Expect(e)}";
        if (IsAssetType(type)) return $"an asset \"#name\" ({TypeName(type)})";
        if (IsRecord(type)) return $"a {TypeName(type)} record {{ ... }}";
        return TypeName(type);
    }

    internal static string TypeName(Type type)
    {
        // Engine and System types are shortened to their bare name, so System.Int32 becomes
        // "Int32"; other types keep their namespace, which tells apart two that share a name.
        if (!type.IsGenericType) return type.FullName is { } f && !f.StartsWith("ToyPress.Engine.", StringComparison.Ordinal) && !f.StartsWith("System.", StringComparison.Ordinal) ? f : type.Name;
        // The runtime name of a generic type ends in a backtick and its argument count, as in
        // List`1; cutting there and adding the arguments gives "List<Int32>".
        var name = type.Name[..type.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(TypeName))}>";
    }
}
