using System.Globalization;
using System.Text;
using System.Text.Json;
using ToyPress.Engine.Core;

namespace ToyPress.Engine.Services;

/// <summary>Reading settings.json: what was found there, and the integers it holds.</summary>
public sealed partial class SettingsStore
{
    private enum FileState
    {
        Missing,
        Readable,
        /// <summary>Held by another process through every attempt.</summary>
        Busy,
        /// <summary>A folder where the file should be: nothing to read, nothing to move.</summary>
        Unusable,
        Damaged,
    }

    /// <summary>
    /// Reads the file into <paramref name="into"/>; the state says what was found, the text what is wrong. A value that
    /// is not an integer is left out (with a warning when <paramref name="report"/>: once, when the store starts).
    /// </summary>
    private (FileState, string?) ReadFile(IDictionary<string, int> into, bool report)
    {
        string path = FilePath!;
        byte[] bytes;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                bytes = RegularFile.ReadAllBytes(path, MaxFileBytes);
                break;
            }
            catch (FileReadException e) when (e.NotFound)
            {
                return (FileState.Missing, null);
            }
            catch (FileReadException e) when (Directory.Exists(path))
            {
                return (FileState.Unusable, e.Problem);
            }
            catch (FileReadException e)
            {
                return (FileState.Damaged, e.Problem);
            }
            catch (IOException e) when (RegularFile.IsSharingError(e))
            {
                if (attempt >= ReadAttempts) return (FileState.Busy, "is held by another process");
                Thread.Sleep(5 * attempt);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (FileState.Damaged, $"cannot be read: {e.Message}");
            }
        }
        var problem = Parse(Encoding.UTF8.GetString(bytes), into, report ? FilePath : null);
        return problem is null ? (FileState.Readable, null) : (FileState.Damaged, problem);
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the text; returns what is wrong with the file as a whole, or null. A key whose
    /// value is not an integer is dropped alone (said when <paramref name="reportAs"/> names the file): the others stay.
    /// </summary>
    private static string? Parse(string text, IDictionary<string, int> into, string? reportAs)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return e.LineNumber is long line
                ? $"not valid JSON at line {line + 1}, position {e.BytePositionInLine + 1}"
                : "not valid JSON";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return $"expected an object of integers, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!TryGetInteger(p.Value, out int v))
                {
                    if (reportAs is not null)
                        Diagnostics.Warn(MessageText.OneLine($"settings file {reportAs}: the value of \"{Shorten(p.Name)}\" is not an integer " +
                                                             $"({Shorten(p.Value.GetRawText())}); dropped it, the other settings stay"));
                    into.Remove(p.Name);
                    continue;
                }
                into[p.Name] = v;
            }
        }
        return null;
    }

    private static bool TryGetInteger(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // 3.0 is still the integer 3; 3.5 or 1e12 are not.
        if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
