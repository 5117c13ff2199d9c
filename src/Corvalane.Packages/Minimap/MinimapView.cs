using Corvalane.Engine.Ui;

namespace Corvalane.Packages.Minimap;

/// <summary>
/// The corner map on the screen: a widget that shows the loaded scene's <see cref="MinimapArea"/> (streets and
/// icons) in its rectangle, north up. The host draws it in the game's panel look.
/// </summary>
public sealed class MinimapView : Widget
{
    /// <summary>The map it shows.</summary>
    public MinimapArea Area => MinimapArea.Of(Scene);
}
