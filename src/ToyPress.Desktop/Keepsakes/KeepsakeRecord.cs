/*
 * Writes a keepsake's record as indented JSON and reads it back under fixed limits. KeepsakeStore
 * saves the text of ToJson and gives a file's text to Parse, which fetches each key through Text
 * or Whole and throws InvalidDataException at the first value that fails. ToJson checks nothing,
 * so a record must keep to Parse's limits before it is written.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ToyPress.Desktop.Keepsakes;

/// <summary>The small JSON beside a keepsake: which toy (its level file's name), its title, when, stars and seed.</summary>
public sealed partial record KeepsakeRecord(string Toy, string Name, DateTime Date, int Stars, int Seed)
{
    public const long MaxFileBytes = 16 * 1024;
    public const int MaxStars = 3;
    public const int MaxNameLength = 80;

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("toy", Toy);
            w.WriteString("name", Name);
            // Stored in UTC to the millisecond; ToUniversalTime takes a Date of unspecified kind
            // as local time.
            w.WriteString("date", Date.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            w.WriteNumber("stars", Stars);
            w.WriteNumber("seed", Seed);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Reads and checks a record; what is wrong is an <see cref="InvalidDataException"/> naming the key.</summary>
    public static KeepsakeRecord Parse(string json)
    {
        JsonDocument doc;
        try
        {
            // A record is one flat object, so deep nesting is refused while parsing.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON (" + e.Message + ")");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            string toy = Text(root, "toy", 64);
            if (!ToyName().IsMatch(toy)) throw new InvalidDataException($"toy: \"{toy}\" is not a level file's name");
            string name = Text(root, "name", MaxNameLength);
            string dateText = Text(root, "date", 40);
            // A time without an offset counts as UTC and one with an offset is converted, so
            // 12:00+02:00 becomes 10:00 UTC.
            if (!DateTime.TryParse(dateText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
                    out var date))
                throw new InvalidDataException($"date: \"{dateText}\" is not a date");
            int stars = Whole(root, "stars", 0, MaxStars);
            int seed = Whole(root, "seed", 0, int.MaxValue);
            return new KeepsakeRecord(toy, name, date, stars, seed);
        }
    }

    private static string Text(JsonElement root, string key, int maxLength)
    {
        // A key given twice yields its last value.
        if (!root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) throw new InvalidDataException($"{key}: missing or not text");
        var s = v.GetString()!;
        if (s.Length == 0 || s.Length > maxLength) throw new InvalidDataException($"{key}: empty or longer than {maxLength} characters");
        return s;
    }

    private static int Whole(JsonElement root, string key, int min, int max)
    {
        // TryGetInt32 fails on a fraction or a number beyond int, so 2.5 is reported as not whole;
        // min and max themselves pass.
        if (!root.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new InvalidDataException($"{key}: missing or not a whole number");
        if (n < min || n > max) throw new InvalidDataException($"{key}: {n} is not in {min} to {max}");
        return n;
    }

    /// <summary>
    /// KeepsakeStore.Save begins its file names with Toy, so the name must start with a letter or
    /// digit, and a slash does not match.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]*$")]
    private static partial Regex ToyName();
}
