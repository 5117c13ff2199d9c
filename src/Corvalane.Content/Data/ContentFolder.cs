namespace Corvalane.Content.Data;

/// <summary>
/// Where the designer's data files live: the content/ folder copied beside the game, or, when running from
/// a source checkout, the content/ folder of the nearest directory above that has one.
/// </summary>
public static class ContentFolder
{
    public const string Name = "content";

    public static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, Name);
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(candidate))
                return candidate;
        }
        throw new ContentException([$"{Name}/: no content folder beside {AppContext.BaseDirectory} or above it"]);
    }

    /// <summary>A data file of the content folder, by its name ("vehicles.json").</summary>
    public static string File(string fileName) => Path.Combine(Locate(), fileName);
}
