using Corvalane.Content.Scenarios;

namespace Corvalane.Desktop;

/// <summary>The `corvalane` command: the game, and the developer commands beside it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rest = new List<string>(args);
        var dataDir = TakeOption(rest, "--data-dir");
        if (rest.Count > 0 && rest[0] == "scenario")
            return ScenarioCommand.Run(rest.GetRange(1, rest.Count - 1), dataDir, Console.Out);
        if (rest.Count > 0 && rest[0] == "widgets")
            return Ui.WidgetGallery.Run(rest.GetRange(1, rest.Count - 1));
        Console.Error.WriteLine("corvalane: the window is not built yet");
        return 1;
    }

    /// <summary>Removes "--name VALUE" from the arguments and returns VALUE, or null when absent.</summary>
    public static string? TakeOption(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0 || i + 1 >= args.Count)
            return null;
        var value = args[i + 1];
        args.RemoveRange(i, 2);
        return value;
    }
}
