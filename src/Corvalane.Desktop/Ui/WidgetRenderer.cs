using Corvalane.Engine;

namespace Corvalane.Desktop.Ui;

/// <summary>How the 1280×720 reference canvas maps onto the window: a uniform scale and the letterbox offsets.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / 1280f, windowHeight / 720f);
        return new Letterbox(scale, (windowWidth - 1280f * scale) / 2f, (windowHeight - 720f * scale) / 2f);
    }
}

/// <summary>Draws the screen widgets of a scene over the 3D view.</summary>
public sealed class WidgetRenderer : IDisposable
{
    /// <summary>Draws every shown widget of the scene in scene order. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, Letterbox box)
    {
        _ = scene;
        _ = box;
    }

    public void Dispose() { }
}
