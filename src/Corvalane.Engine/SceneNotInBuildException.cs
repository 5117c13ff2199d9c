namespace Corvalane.Engine;

/// <summary>A scene was asked for by a name the build does not hold; the message names the scenes it does.</summary>
public sealed class SceneNotInBuildException(string scene, IReadOnlyList<SceneEntry> build)
    : InvalidOperationException($"no scene named '{scene}' in the build (it has: {Names(build)})")
{
    public string Scene { get; } = scene;

    private static string Names(IReadOnlyList<SceneEntry> build)
    {
        if (build.Count == 0)
            return "none";
        var names = new string[build.Count];
        for (var i = 0; i < build.Count; i++)
            names[i] = build[i].Name;
        return string.Join(", ", names);
    }
}
