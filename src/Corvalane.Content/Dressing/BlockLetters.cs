using System.Numerics;
using Corvalane.Engine;

namespace Corvalane.Content.Dressing;

/// <summary>
/// Words in block letters five cells high, each row of a letter one box, laid along a board that faces -X: read
/// from the street, the first letter stands at +Z.
/// </summary>
public static class BlockLetters
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".##.", "#..#", "####", "#..#", "#..#"],
        ['C'] = [".###", "#...", "#...", "#...", ".###"],
        ['D'] = ["###.", "#..#", "#..#", "#..#", "###."],
        ['E'] = ["####", "#...", "###.", "#...", "####"],
        ['L'] = ["#...", "#...", "#...", "#...", "####"],
        ['O'] = [".##.", "#..#", "#..#", "#..#", ".##."],
        ['R'] = ["###.", "#..#", "###.", "#.#.", "#..#"],
        ['S'] = [".###", "#...", ".##.", "...#", "###."],
        ['T'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['U'] = ["#..#", "#..#", "#..#", "#..#", ".##."],
        ['V'] = ["#...#", "#...#", ".#.#.", ".#.#.", "..#.."],
        [' '] = ["..", "..", "..", "..", ".."],
    };

    /// <summary>True for the letters a sign can be written in.</summary>
    public static bool CanWrite(string word) => word.All(Glyphs.ContainsKey);

    /// <summary>The word's length along the board, in metres, for cells of a size.</summary>
    public static float Width(string word, float cell)
    {
        var columns = 0;
        foreach (var c in word)
            columns += Glyphs[c][0].Length + 1;
        return (columns - 1) * cell;
    }

    /// <summary>Writes the word centred on <paramref name="top"/> (the middle of its top row).</summary>
    public static void Write(PieceKit kit, string word, Vector3 top, float cell, Rgba colour)
    {
        var z = top.Z + Width(word, cell) / 2;
        foreach (var c in word)
        {
            var rows = Glyphs[c];
            for (var r = 0; r < rows.Length; r++)
            {
                var row = rows[r];
                for (var start = 0; start < row.Length; start++)
                {
                    if (row[start] != '#')
                        continue;
                    var end = start;
                    while (end + 1 < row.Length && row[end + 1] == '#')
                        end++;
                    var run = end - start + 1;
                    var middle = z - (start + run / 2f) * cell;
                    kit.Box("Letter", new Vector3(top.X, top.Y - r * cell, middle), new Vector3(0.02f, cell, run * cell), colour, glow: 0.6f);
                    start = end;
                }
            }
            z -= (rows[0].Length + 1) * cell;
        }
    }
}
