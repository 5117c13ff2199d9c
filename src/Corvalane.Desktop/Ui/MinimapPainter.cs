using System.Numerics;
using Corvalane.Engine;
using Corvalane.Packages.Minimap;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// Draws the corner map: a dark rounded panel with the streets in grey, the route's waypoints as cyan rings, the
/// stop as a yellow square, the end of the route as a violet diamond, and the bus as an orange arrowhead turned
/// with it. North is up.
/// </summary>
internal static class MinimapPainter
{
    private static readonly Rgba Back = new(12, 12, 20, 216);
    private static readonly Rgba Edge = new(236, 232, 220, 200);
    private static readonly Rgba Street = new(118, 116, 126);
    private static readonly Rgba WaypointRing = new(40, 230, 255);
    private static readonly Rgba StopSquare = new(255, 220, 40);
    private static readonly Rgba FinishDiamond = new(170, 80, 255);
    private static readonly Rgba Bus = new(255, 150, 30);

    public static void Draw(MinimapView view, WidgetPlacement place, Letterbox box)
    {
        var map = view.Area;
        if (!map.HasArea)
            return;
        var r = box.ToScreen(place.Rect);
        var a = place.Alpha;
        var radius = 14 * box.Scale;
        var roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.W, r.H)), 0f, 1f);
        var rect = new Rectangle(r.X, r.Y, r.W, r.H);
        Raylib.DrawRectangleRounded(rect, roundness, 10, Painter.Color(Back, a));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, 2 * box.Scale, Painter.Color(Edge, a * 0.8f));

        var pad = 10 * box.Scale;
        var inner = new Rectangle(r.X + pad, r.Y + pad, r.W - 2 * pad, r.H - 2 * pad);
        Vector2 At(Vector2 m) => new(inner.X + m.X * inner.Width, inner.Y + (1 - m.Y) * inner.Height);
        var scale = inner.Width / (map.Max.X - map.Min.X);

        Raylib.BeginScissorMode((int)inner.X, (int)inner.Y, (int)inner.Width, (int)inner.Height);
        var streets = map.Streets;
        for (var i = 0; i < streets.Count; i++)
        {
            var s = streets[i];
            Raylib.DrawLineEx(At(map.ToMap(new Vector3(s.From.X, 0, s.From.Y))), At(map.ToMap(new Vector3(s.To.X, 0, s.To.Y))),
                MathF.Max(2f, s.Width * scale), Painter.Color(Street, a));
        }
        var icons = map.Icons;
        var size = MathF.Max(3f, 5f * box.Scale);
        MinimapIcon? bus = null;
        for (var i = 0; i < icons.Count; i++)
        {
            var icon = icons[i];
            if (!icon.Shown)
                continue;
            var at = At(map.ToMap(icon.Object.Placement.Position));
            switch (icon.Kind)
            {
                case MinimapIconKind.Waypoint:
                    Raylib.DrawRing(at, size * 0.7f, size * 1.2f, 0, 360, 16, Painter.Color(WaypointRing, a));
                    break;
                case MinimapIconKind.Stop:
                    Raylib.DrawRectangleV(at - new Vector2(size, size), new Vector2(2 * size, 2 * size), Painter.Color(StopSquare, a));
                    break;
                case MinimapIconKind.Finish:
                    Raylib.DrawPoly(at, 4, size * 1.3f, 0, Painter.Color(FinishDiamond, a));
                    break;
                case MinimapIconKind.Vehicle:
                    bus = icon;
                    break;
            }
        }
        // The bus last, over everything it passes.
        if (bus is not null)
            Arrowhead(At(map.ToMap(bus.Object.Placement.Position)), bus.Object.Placement.Heading, size * 1.8f, Painter.Color(Bus, a));
        Raylib.EndScissorMode();
    }

    // A triangle pointing along a heading (degrees from north, clockwise), drawn counter-clockwise on the screen.
    private static void Arrowhead(Vector2 at, float heading, float size, Color colour)
    {
        var h = heading * Angles.DegToRad;
        var forward = new Vector2(MathF.Sin(h), -MathF.Cos(h));
        var side = new Vector2(-forward.Y, forward.X);
        var tip = at + forward * size;
        var left = at - forward * (size * 0.6f) - side * (size * 0.65f);
        var right = at - forward * (size * 0.6f) + side * (size * 0.65f);
        Raylib.DrawTriangle(tip, left, right, colour);
        Raylib.DrawTriangle(tip, right, left, colour);
    }
}
