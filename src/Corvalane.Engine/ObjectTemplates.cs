namespace Corvalane.Engine;

/// <summary>
/// The content's object templates by name: a template builds a fresh object (with its children and
/// components) into the loaded scene. The content registers them; any component may create an instance.
/// Reach it with <c>runtime.Global&lt;ObjectTemplates&gt;()</c>.
/// </summary>
public sealed class ObjectTemplates
{
    private readonly Dictionary<string, Func<Scene, SceneObject>> templates = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces the template of that name.</summary>
    public void Register(string name, Func<Scene, SceneObject> build) => templates[name] = build;

    public bool Has(string name) => templates.ContainsKey(name);

    /// <summary>A new instance of the named template in <paramref name="scene"/>, or null when there is no such template.</summary>
    public SceneObject? Instantiate(Scene scene, string name) =>
        templates.TryGetValue(name, out var build) ? build(scene) : null;
}
