/*
 * Turns one level text into many damaged variants, each fully determined by its seed. The
 * constructor splits the text into tokens once; Mutate then picks one to three edits against those
 * tokens and applies them to a copy, so one instance serves any number of seeds. Pick chooses the
 * kind of edit, and Describe and Show word it for the failure report. LevelFuzzTests feeds the
 * results to the level loader.
 */
using System.Globalization;
using System.Text;

namespace ToyPress.Game.Tests.Levels;

/// <summary>
/// Seeded mutations of a level file's text: byte flips, token deletions, value swaps, extreme numbers and type
/// changes. Each comes with a description, so a failing one can be told apart and replayed from its seed.
/// </summary>
public sealed class LevelMutator
{
    /// <summary>
    /// Kept as text, because they are pasted in verbatim: 1e39 is too large for a float, 1e400 even
    /// for a double, and 4294967296 for a 32-bit integer.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "1e39", "-1e39", "1e308", "1e400", "-1e400", "3.4e38", "1e20", "-1e20", "2147483647", "-2147483648", "4294967296",
        "9223372036854775807", "1e-45", "0", "-0", "10000", "10001", "-10001", "100000", "0.5", "-1", "1e6",
        "-10000", "9999.999", "0.001", "-0.001", "2", "3", "255", "256", "1000", "-3600", "3600", "1e-30",
    ];

    private static readonly string[] OtherTypes =
        ["null", "true", "false", "\"x\"", "\"\"", "[]", "{}", "[null]", "[0, 0, 0]", "0", "\"@self\"", "\"#x\"", "\"$x\"", "\"@nobody\""];

    private readonly string text;
    private readonly List<Token> tokens;
    /// <summary>
    /// Indices into tokens, not text positions. Property names are strings too, so they count as
    /// values and can be replaced.
    /// </summary>
    private readonly List<int> values;
    private readonly List<int> numbers;

    public LevelMutator(string text)
    {
        this.text = text;
        tokens = Tokenize(text);
        values = Enumerable.Range(0, tokens.Count).Where(i => tokens[i].Kind != TokenKind.Punctuation).ToList();
        numbers = Enumerable.Range(0, tokens.Count).Where(i => tokens[i].Kind == TokenKind.Number).ToList();
    }

    /// <summary>One to three mutations of the original text, chosen by the seed.</summary>
    public (string Text, string Description) Mutate(int seed)
    {
        var random = new Random(seed);
        int count = random.Next(1, 4);
        // Edits apply from the end of the text to its start, so earlier positions stay valid.
        var edits = new List<(int Start, int Length, string With, string Note)>();
        // Every edit is picked against the original text, without regard to the others, so two of
        // them may overlap.
        for (int k = 0; k < count; k++) edits.Add(Pick(random));
        edits = edits.OrderByDescending(static e => e.Start).ToList();
        var b = new StringBuilder(text);
        int limit = int.MaxValue;
        var notes = new List<string>();
        foreach (var e in edits)
        {
            // Skips an edit that reaches into one already applied. With edits at 12 (length 1) and
            // 10 (length 5), the one at 12 goes first and sets the limit to 12; the other would
            // end at 15 and is dropped, along with its note.
            if (e.Start + e.Length > limit) continue;
            b.Remove(e.Start, e.Length).Insert(e.Start, e.With);
            limit = e.Start;
            notes.Add(e.Note);
        }
        return (b.ToString(), string.Join("; ", notes));
    }

    private (int, int, string, string) Pick(Random random)
    {
        // Most edits keep the JSON well formed, so that many mutated levels get as far as being built and played.
        int roll = random.Next(100);
        // Out of 100 rolls, 15 replace a character, 15 delete a token, 20 copy one token over
        // another, 35 insert an extreme number and 15 change the type.
        int kind = roll < 15 ? 0 : roll < 30 ? 1 : roll < 50 ? 2 : roll < 85 ? 3 : 4;
        switch (kind)
        {
            case 0:
            {
                // Needs a text that is not empty; the cases below likewise need at least one token
                // to choose from.
                int at = random.Next(text.Length);
                char c = (char)random.Next(0, 128);
                return (at, 1, c.ToString(), string.Create(CultureInfo.InvariantCulture, $"char {at} '{Show(text[at])}' -> '{Show(c)}'"));
            }
            case 1:
            {
                var t = tokens[random.Next(tokens.Count)];
                return (t.Start, t.Length, "", $"deleted {Describe(t)}");
            }
            // When a guard fails, the switch falls to the default case, so a text without numbers
            // still gets an edit.
            case 2 when values.Count > 1:
            {
                // About half the time only numbers are exchanged, which keeps the JSON well
                // formed. Both picks may hit the same token, and then the text stays as it was.
                var pool = numbers.Count > 1 && random.Next(2) == 0 ? numbers : values;
                var a = tokens[pool[random.Next(pool.Count)]];
                var other = tokens[pool[random.Next(pool.Count)]];
                // One side of a swap: the other token's text in this one's place.
                return (a.Start, a.Length, Slice(other), $"{Describe(a)} -> {Slice(other)}");
            }
            case 3 when numbers.Count > 0:
            {
                var t = tokens[numbers[random.Next(numbers.Count)]];
                var with = Extremes[random.Next(Extremes.Length)];
                return (t.Start, t.Length, with, $"{Describe(t)} -> {with}");
            }
            default:
            {
                var t = tokens[values[random.Next(values.Count)]];
                var with = OtherTypes[random.Next(OtherTypes.Length)];
                return (t.Start, t.Length, with, $"{Describe(t)} -> {with}");
            }
        }
    }

    private string Slice(Token t) => text.Substring(t.Start, t.Length);

    private string Describe(Token t)
    {
        int line = 1;
        // Counts lines from 1 in the original text, not in the mutated one.
        for (int i = 0; i < t.Start; i++) if (text[i] == '\n') line++;
        var s = Slice(t);
        return $"line {line} {(s.Length > 40 ? s[..40] + "..." : s)}";
    }

    private static string Show(char c) => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString();

    private enum TokenKind
    {
        String,
        Number,
        Literal,
        Punctuation,
    }

    private readonly record struct Token(int Start, int Length, TokenKind Kind);

    /// <summary>
    /// Splits without validating: it only has to find spans worth editing. Whitespace and comments
    /// yield no tokens, and every branch moves forward, so malformed text cannot stall the loop.
    /// </summary>
    private static List<Token> Tokenize(string s)
    {
        var list = new List<Token>();
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed comment swallows the rest of the text.
                i = end < 0 ? s.Length : end + 2;
                continue;
            }
            int start = i;
            if (c == '"')
            {
                // A backslash also skips the character after it, so an escaped quote does not end
                // the string.
                for (i++; i < s.Length && s[i] != '"'; i++) if (s[i] == '\\') i++;
                // Steps over the closing quote. The cap matters for an unclosed string, where the
                // index may already be at or past the end.
                i = Math.Min(i + 1, s.Length);
                list.Add(new Token(start, i - start, TokenKind.String));
            }
            else if (c == '-' || char.IsDigit(c))
            {
                while (i < s.Length && (char.IsDigit(s[i]) || s[i] is '-' or '+' or '.' or 'e' or 'E')) i++;
                list.Add(new Token(start, i - start, TokenKind.Number));
            }
            else if (char.IsLetter(c))
            {
                while (i < s.Length && char.IsLetter(s[i])) i++;
                list.Add(new Token(start, i - start, TokenKind.Literal));
            }
            else
            {
                i++;
                list.Add(new Token(start, 1, TokenKind.Punctuation));
            }
        }
        return list;
    }
}
