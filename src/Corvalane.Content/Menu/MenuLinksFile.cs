/*
 * Reads the menu's web addresses from JSON and hands them on as the game's own MenuLinks: Load and
 * Parse both go through ContentReader and return only the Links projection, while Problems checks
 * each address.
 */
using System.ComponentModel.DataAnnotations;
using Corvalane.Content.Data;
using Corvalane.Engine;
using Corvalane.Game.Menu;
using Corvalane.Packages.Platform;

namespace Corvalane.Content.Menu;

/// <summary>The menu's three web addresses, from content/links.json; each must be an http or https address.</summary>
[ContentFile(FileName)]
public sealed record MenuLinksFile : ISettingsCheck
{
    public const string FileName = "links.json";

    [StringLength(WebAddress.MaxLength)]
    public required string MoreGames { get; init; }

    [StringLength(WebAddress.MaxLength)]
    public required string PrivacyPolicy { get; init; }

    [StringLength(WebAddress.MaxLength)]
    public required string Site { get; init; }

    public static MenuLinks Load() => ContentReader.Load<MenuLinksFile>().Links;

    public static MenuLinks Parse(string json) => ContentReader.Parse<MenuLinksFile>(json).Links;

    /// <summary>
    /// The MoreGames address becomes DeveloperPage here; the other two keep their names.
    /// </summary>
    public MenuLinks Links => new() { DeveloperPage = MoreGames, PrivacyPolicy = PrivacyPolicy, Site = Site };

    /// <summary>
    /// Goes through all three addresses without stopping at the first bad one, so the list can hold
    /// up to three entries and is empty when each passes.
    /// </summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        void Check(string key, string address)
        {
            // A null result adds nothing; otherwise the entry reads links: "site" followed by the
            // problem's text.
            if (WebAddress.Problem(address) is { } problem)
                problems.Add($"links: \"{key}\" {problem}");
        }
        Check("moreGames", MoreGames);
        Check("privacyPolicy", PrivacyPolicy);
        Check("site", Site);
        return problems;
    }
}
