using Corvalane.Content.Data;
using Corvalane.Game.Menu;
using Corvalane.Packages.Platform;

namespace Corvalane.Content.Menu;

/// <summary>The menu's three web addresses, from content/links.json; each must be an http or https address.</summary>
public static class MenuLinksFile
{
    public const string FileName = "links.json";

    public static MenuLinks Load() => Read(ContentReader.Open(ContentFolder.File(FileName)));

    public static MenuLinks Parse(string json) => Read(ContentReader.FromText(FileName, json));

    private static MenuLinks Read((ContentReader Reader, System.Text.Json.JsonElement Root) file)
    {
        var (reader, root) = file;
        string Address(string name)
        {
            var text = reader.String(root, "links", name);
            if (text is not null && WebAddress.Problem(text) is { } problem)
                reader.Problem("links", $"'{name}' {problem}");
            return text ?? "";
        }
        var links = new MenuLinks
        {
            DeveloperPage = Address("moreGames"),
            PrivacyPolicy = Address("privacyPolicy"),
            Site = Address("site"),
        };
        reader.ThrowIfAny();
        return links;
    }
}
