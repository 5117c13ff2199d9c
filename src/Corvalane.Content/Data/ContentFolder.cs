namespace Corvalane.Content.Data;

/// <summary>
/// Where the designer's data files live: the content/ folder the build copies beside the game's binaries, or
/// the folder the command line names with --content. Nowhere else: a content/ folder in some folder above the
/// install is never picked up.
/// </summary>
public static class ContentFolder
{
    public const string Name = "content";

    private static string? chosen;

    /// <summary>The folder given with --content, for the whole run (null: the one beside the binaries).</summary>
    public static void Use(string? folder) => chosen = folder is null ? null : Path.GetFullPath(folder);

    public static string Locate()
    {
        if (chosen is not null)
        {
            if (Directory.Exists(chosen))
                return chosen;
            throw new ContentException([$"{chosen}: the content folder given with --content does not exist"]);
        }
        var beside = Path.Combine(AppContext.BaseDirectory, Name);
        if (Directory.Exists(beside))
            return beside;
        throw new ContentException([$"{Name}/: no content folder beside the game in {AppContext.BaseDirectory}; name one with --content DIR"]);
    }

    /// <summary>A data file of the content folder, by its name ("vehicles.json").</summary>
    public static string File(string fileName) => Path.Combine(Locate(), fileName);
}
