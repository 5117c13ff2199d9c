using System.Text;
using CsCheck;

namespace Corvalane.Fuzz;

/// <summary>
/// Inputs made from a loader's seeds by a few edits each: flipped and dropped bytes, cut-off ends, and, most
/// telling for the game, its numbers and texts swapped for ones at and past every edge (1e11, 50000, -1,
/// 2147483648, NaN, a megabyte of digits). An input is a seed and a list of edit codes, so CsCheck can shrink
/// a failing one to its fewest edits.
/// </summary>
public static class Mutations
{
    private static readonly string[] Edges =
    [
        "1e11", "-1e11", "1e12", "50000", "0", "-0", "-1", "1", "0.5", "1e39", "-1e39", "1e-45", "2147483647",
        "2147483648", "-2147483649", "9007199254740993", "NaN", "Infinity", "1.0", "3600", "10", "10.000001",
        "null", "true", "false", "\"\"", "\"x\"", "[]", "{}", "[0, 0, 0]", "[1e11, 1e11, 1e11]", "\"#zzzzzz\"",
        "\"#ffffff\"", "{\"a\": 1}", "\"\\ud800\"", "-", "--", "=", "\"", "/*", "//", ",", "]", "}",
        "--level", "--vehicle", "--data-dir", "\"\"", "--size", "0x0", "99999x99999", "--frames", "-5",
    ];

    /// <summary>Inputs for a loader: one of its seeds with one to six edits.</summary>
    public static Gen<byte[]> For(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Int.Array[1, 6], (s, edits) => Apply(seeds[s], edits));

    public static byte[] Apply(byte[] seed, int[] edits)
    {
        var bytes = new List<byte>(seed);
        foreach (var code in edits)
        {
            var arg = (int)((uint)code >> 4);
            switch (code & 15)
            {
                case 0 when bytes.Count > 0:
                    bytes[arg % bytes.Count] ^= (byte)(1 << (arg % 8));
                    break;
                case 1 when bytes.Count > 0:
                    var at = arg % bytes.Count;
                    bytes.RemoveRange(at, Math.Min(1 + arg % 16, bytes.Count - at));
                    break;
                case 2:
                    bytes.InsertRange(bytes.Count == 0 ? 0 : arg % bytes.Count, Encoding.UTF8.GetBytes(Edges[arg % Edges.Length]));
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveRange(arg % bytes.Count, bytes.Count - arg % bytes.Count);
                    break;
                case 4 when bytes.Count > 0 && bytes.Count < 1 << 16:
                    var from = arg % bytes.Count;
                    bytes.InsertRange(from, bytes.GetRange(from, Math.Min(1 + arg % 64, bytes.Count - from)));
                    break;
                case 5:
                    bytes.AddRange(Encoding.UTF8.GetBytes(new string('9', 1 + arg % 4096)));
                    break;
                case 6 or 7 or 8 or 9:
                    ReplaceToken(bytes, arg, Nudge);
                    break;
                default:
                    ReplaceToken(bytes, arg, (_, n) => Edges[n % Edges.Length]);
                    break;
            }
        }
        return [.. bytes];
    }

    /// <summary>A number moved a little (halved, doubled, negated, one up): often still a value the game takes.</summary>
    private static string Nudge(string token, int n)
    {
        if (!double.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v))
            return token;
        var moved = (n % 5) switch { 0 => v / 2, 1 => v * 2, 2 => -v, 3 => v + 1, _ => v * 1.1 };
        return moved.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Puts a new text in place of the n-th number, word or quoted text of the input.</summary>
    private static void ReplaceToken(List<byte> bytes, int arg, Func<string, int, string> replace)
    {
        var tokens = new List<(int Start, int Length)>();
        for (var i = 0; i < bytes.Count;)
        {
            var b = bytes[i];
            if (b == '"')
            {
                var end = bytes.IndexOf((byte)'"', i + 1);
                if (end < 0)
                    break;
                tokens.Add((i, end - i + 1));
                i = end + 1;
            }
            else if (b is (byte)'-' or (byte)'.' or (>= (byte)'0' and <= (byte)'9') || char.IsAsciiLetter((char)b))
            {
                var start = i;
                while (i < bytes.Count && (bytes[i] is (byte)'-' or (byte)'.' or (byte)'+' or (>= (byte)'0' and <= (byte)'9') || char.IsAsciiLetter((char)bytes[i])))
                    i++;
                tokens.Add((start, i - start));
            }
            else
            {
                i++;
            }
        }
        if (tokens.Count == 0)
            return;
        var (s, n) = tokens[arg % tokens.Count];
        var old = Encoding.UTF8.GetString(bytes.GetRange(s, n).ToArray());
        bytes.RemoveRange(s, n);
        bytes.InsertRange(s, Encoding.UTF8.GetBytes(replace(old, arg / tokens.Count)));
    }
}
