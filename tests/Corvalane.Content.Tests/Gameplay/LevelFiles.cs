using System.Text.Json;
using System.Text.Json.Nodes;
using Corvalane.Content.Data;
using Corvalane.Content.Gameplay;

namespace Corvalane.Content.Tests.Gameplay;

/// <summary>The shipped level files as JSON to change, and what the game says of changed ones.</summary>
internal static class LevelFiles
{
    public static JsonNode Shipped(string fileName) => JsonNode.Parse(File.ReadAllText(ContentFolder.File(fileName)), null,
        new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    public static JsonNode Level(int index) => Shipped(LevelTable.FileOf(index));

    /// <summary>The problems the level files are refused with, with texts in place of some of them; none when they load.</summary>
    public static IReadOnlyList<string> Refusals(IReadOnlyDictionary<string, string> files)
    {
        IReadOnlyList<string> problems = [];
        ContentReader.WithStandIns(files, () =>
        {
            try
            {
                LevelTable.Load();
            }
            catch (ContentException e)
            {
                problems = e.Problems;
            }
        });
        return problems;
    }
}
