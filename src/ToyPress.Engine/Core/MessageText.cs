using System.Globalization;
using System.Text;

namespace ToyPress.Engine.Core;

/// <summary>Error messages are one line: what a file or a library says is escaped and cut to a readable length.</summary>
public static class MessageText
{
    public const int MaxLength = 400;

    /// <summary>The text with line breaks and other control characters escaped, cut at <paramref name="maxLength"/> characters.</summary>
    public static string OneLine(string text, int maxLength = MaxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        StringBuilder? b = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c) && c != '\u2028' && c != '\u2029')
            {
                b?.Append(c);
                continue;
            }
            b ??= new StringBuilder(text, 0, i, text.Length + 16);
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        var line = b?.ToString() ?? text;
        return line.Length <= maxLength ? line : line[..(maxLength - 3)] + "...";
    }

    /// <summary>The JSON library's message without its position suffix, a broken literal cut to its start.</summary>
    public static string OfJson(System.Text.Json.JsonException e)
    {
        var m = e.Message;
        int cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        m = (cut > 0 ? m[..cut] : m).Trim();
        // A broken literal is quoted with everything after it ('t{ "name": ...'): keep its start.
        int close = m.StartsWith('\'') ? m.IndexOf("' is ", 1, StringComparison.Ordinal) : -1;
        const int Keep = 24;
        if (close > Keep + 1) m = string.Concat(m.AsSpan(0, Keep + 1), "...", m.AsSpan(close));
        return m;
    }
}
