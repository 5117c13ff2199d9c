using System.Globalization;
using System.Text;

namespace Corvalane.Scenarios;

/// <summary>One word of a scenario line; a quoted text keeps its spaces and is marked as quoted.</summary>
public readonly record struct ScenarioWord(string Text, bool Quoted)
{
    public bool IsBare(string text) => !Quoted && Text == text;

    /// <summary>The word as it would be written in the file.</summary>
    public override string ToString() =>
        Quoted ? "\"" + Text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"" : Text;
}

/// <summary>Splits scenario lines into words and reads the numbers and truth values written in them.</summary>
public static class ScenarioWords
{
    /// <summary>
    /// Splits a line into words. A `#` at the start of a word and followed by a space (or the line's first
    /// character) starts a comment; `#Tag` paths are words. Returns null and the problem when the line is malformed.
    /// </summary>
    public static List<ScenarioWord>? Split(string line, out string? problem)
    {
        problem = null;
        var words = new List<ScenarioWord>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }
            if (c == '#' && (words.Count == 0 || i + 1 >= line.Length || char.IsWhiteSpace(line[i + 1])))
                break;
            if (c == '"')
            {
                var text = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var q = line[i++];
                    if (q == '\\' && i < line.Length && (line[i] == '"' || line[i] == '\\'))
                    {
                        text.Append(line[i++]);
                        continue;
                    }
                    if (q == '"')
                    {
                        closed = true;
                        break;
                    }
                    text.Append(q);
                }
                if (!closed)
                {
                    problem = "a quoted text is not closed";
                    return null;
                }
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                {
                    problem = "a quoted text must be followed by a space";
                    return null;
                }
                words.Add(new ScenarioWord(text.ToString(), true));
                continue;
            }
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    problem = $"a quote inside the word '{line[start..(i + 1)]}'";
                    return null;
                }
                i++;
            }
            words.Add(new ScenarioWord(line[start..i], false));
        }
        return words;
    }

    public static bool TryNumber(ScenarioWord word, out double value)
    {
        value = 0;
        return !word.Quoted && TryNumber(word.Text, out value);
    }

    public static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
            CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static bool TryInt(ScenarioWord word, out int value)
    {
        value = 0;
        return !word.Quoted && int.TryParse(word.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryBool(ScenarioWord word, out bool value)
    {
        value = word.Text == "true";
        return !word.Quoted && word.Text is "true" or "false";
    }

    /// <summary>A tolerance word: `~` and a non-negative number.</summary>
    public static bool TryTolerance(ScenarioWord word, out double value)
    {
        value = 0;
        return !word.Quoted && word.Text.Length > 1 && word.Text[0] == '~' && TryNumber(word.Text[1..], out value) && value >= 0;
    }

    /// <summary>True for the values a `set` or `call` may write: true, false, a number or a quoted text.</summary>
    public static bool IsLiteral(ScenarioWord word) => word.Quoted || TryBool(word, out _) || TryNumber(word, out _);

    public static string Join(IReadOnlyList<ScenarioWord> words, int from = 0)
    {
        var text = new StringBuilder();
        for (var i = from; i < words.Count; i++)
        {
            if (i > from)
                text.Append(' ');
            text.Append(words[i].ToString());
        }
        return text.ToString();
    }

    public static string Number(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>"1 real second", "2.5 game seconds".</summary>
    public static string Seconds(double value, string kind) => $"{Number(value)} {kind} second{(value == 1 ? "" : "s")}";
}
