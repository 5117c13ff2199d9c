using System.Numerics;
using Corvalane.Engine;
using Raylib_cs;

namespace Corvalane.Desktop.Ui;

/// <summary>
/// The game's icons, drawn from shapes in a square about the box's centre (-1..1 each way, scaled to the box's
/// shorter side), turned by a rotation in degrees. An unknown name draws a plain dot.
/// </summary>
internal static class Icons
{
    public static void Draw(string? name, Box r, Color c, float rotation)
    {
        if (name is null)
            return;
        var s = r.Short / 2;
        var centre = r.Center;
        var turned = rotation != 0;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0);
            Rlgl.Rotatef(rotation, 0, 0, 1);
            centre = Vector2.Zero;
        }
        var k = new Pen(centre, s, c);
        switch (name)
        {
            case "pause": k.Bar(-0.45f, -0.7f, -0.12f, 0.7f); k.Bar(0.12f, -0.7f, 0.45f, 0.7f); break;
            case "play": k.Tri(-0.45f, -0.7f, -0.45f, 0.7f, 0.7f, 0); break;
            case "camera" or "view": Camera(k); break;
            case "wheel" or "steering": WheelIcon(k); break;
            case "reset" or "restart" or "retry": Reset(k); break;
            case "home" or "menu": Home(k); break;
            case "arrow-left": k.Tri(-0.7f, 0, 0.45f, -0.7f, 0.45f, 0.7f); break;
            case "arrow-right": k.Tri(0.7f, 0, -0.45f, 0.7f, -0.45f, -0.7f); break;
            case "arrow-up": k.Tri(0, -0.7f, 0.7f, 0.45f, -0.7f, 0.45f); break;
            case "arrow-down": k.Tri(0, 0.7f, -0.7f, -0.45f, 0.7f, -0.45f); break;
            case "next": k.Tri(-0.6f, -0.6f, -0.6f, 0.6f, 0.15f, 0); k.Tri(0.05f, -0.6f, 0.05f, 0.6f, 0.8f, 0); break;
            case "close": k.Line(-0.55f, -0.55f, 0.55f, 0.55f, 0.22f); k.Line(-0.55f, 0.55f, 0.55f, -0.55f, 0.22f); break;
            case "check": k.Line(-0.6f, 0.05f, -0.15f, 0.5f, 0.22f); k.Line(-0.15f, 0.5f, 0.65f, -0.45f, 0.22f); break;
            case "coin": Coin(k); break;
            case "lock": Lock(k); break;
            case "sound": Speaker(k, waves: true); break;
            case "sound-off" or "mute": Speaker(k, waves: false); k.Line(0.25f, -0.35f, 0.85f, 0.35f, 0.14f); k.Line(0.25f, 0.35f, 0.85f, -0.35f, 0.14f); break;
            case "music": Note(k); break;
            case "vibrate": Phone(k); break;
            case "video" or "ad": Video(k); break;
            case "star": Star(k); break;
            case "horn": Horn(k); break;
            case "controls" or "touch": Controls(k); break;
            case "bus": Bus(k); break;
            case "clock" or "timer": Clock(k); break;
            case "arrows": k.Tri(-0.9f, 0, -0.15f, -0.55f, -0.15f, 0.55f); k.Tri(0.9f, 0, 0.15f, 0.55f, 0.15f, -0.55f); break;
            case "no-network" or "offline": NoNetwork(k); break;
            case "cart" or "shop": Cart(k); break;
            default: k.Dot(0, 0, 0.35f); break;
        }
        if (turned)
        {
            Rlgl.PopMatrix();
        }
    }

    /// <summary>A pedal: a rubber plate with ridges, the brake wider and darker; lit while held.</summary>
    public static void Pedal(Box r, Color fill, Color ink, bool held, bool brake, float scale)
    {
        var inset = held ? 4 * scale : 0;
        var plate = new Box(r.X + inset, r.Y + inset * 1.5f, r.W - 2 * inset, r.H - 2 * inset);
        var body = brake ? new Color(52, 52, 60, (int)fill.A) : new Color(64, 64, 72, (int)fill.A);
        if (held)
            body = new Color(body.R + 40, body.G + 40, body.B + 30, (int)fill.A);
        Painter.Rounded(r with { Y = r.Y + 6 * scale }, 14 * scale, new Color(0, 0, 0, (int)(fill.A * 0.45f)));
        Painter.Rounded(plate, 14 * scale, body);
        Painter.RoundedEdge(plate, 14 * scale, 2 * scale, ink);
        var ridges = brake ? 4 : 6;
        var margin = plate.W * 0.18f;
        for (var i = 0; i < ridges; i++)
        {
            var y = plate.Y + plate.H * (i + 1) / (ridges + 1);
            Raylib.DrawLineEx(new Vector2(plate.X + margin, y), new Vector2(plate.X + plate.W - margin, y), 5 * scale,
                new Color(ink.R, ink.G, ink.B, (int)(ink.A * 0.55f)));
        }
    }

    /// <summary>The on-screen steering wheel, turned by its angle, with a mark at the top so the turn shows.</summary>
    public static void SteeringWheel(Box r, float angle, bool dragging, float alpha)
    {
        var outer = r.Short / 2;
        var a = (byte)(255 * Math.Clamp(alpha, 0f, 1f));
        var rim = dragging ? new Color((byte)70, (byte)70, (byte)82, a) : new Color((byte)38, (byte)38, (byte)46, a);
        var grip = dragging ? new Color((byte)120, (byte)120, (byte)134, a) : new Color((byte)86, (byte)86, (byte)98, a);
        Raylib.DrawCircleV(r.Center + new Vector2(0, outer * 0.04f), outer, new Color((byte)0, (byte)0, (byte)0, (byte)(a * 0.35f)));
        Rlgl.PushMatrix();
        Rlgl.Translatef(r.Center.X, r.Center.Y, 0);
        Rlgl.Rotatef(angle, 0, 0, 1);
        var o = Vector2.Zero;
        Raylib.DrawRing(o, outer * 0.78f, outer, 0, 360, 48, rim);
        Raylib.DrawRing(o, outer * 0.84f, outer * 0.95f, 0, 360, 48, grip);
        for (var i = 0; i < 3; i++)
        {
            var spoke = (90 + i * 120) * Angles.DegToRad;
            var dir = new Vector2(MathF.Cos(spoke), MathF.Sin(spoke));
            Raylib.DrawLineEx(o, dir * outer * 0.82f, outer * 0.16f, rim);
        }
        Raylib.DrawCircleV(o, outer * 0.26f, grip);
        Raylib.DrawCircleV(o, outer * 0.16f, rim);
        Raylib.DrawRectangleRec(new Rectangle(-outer * 0.06f, -outer, outer * 0.12f, outer * 0.24f),
            new Color((byte)244, (byte)180, (byte)32, a));
        Rlgl.PopMatrix();
    }

    /// <summary>Drawing in the icon's own -1..1 square.</summary>
    private readonly struct Pen(Vector2 centre, float size, Color color)
    {
        public Color Color => color;

        public Vector2 P(float x, float y) => new(centre.X + x * size, centre.Y + y * size);

        public void Bar(float x0, float y0, float x1, float y1) =>
            Raylib.DrawRectangleRec(new Rectangle(centre.X + x0 * size, centre.Y + y0 * size, (x1 - x0) * size, (y1 - y0) * size), color);

        public void Rounded(float x0, float y0, float x1, float y1, float radius, Color c) =>
            Painter.Rounded(new Box(centre.X + x0 * size, centre.Y + y0 * size, (x1 - x0) * size, (y1 - y0) * size), radius * size, c);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Tri(ax, ay, bx, by, cx, cy, color);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c)
        {
            Vector2 a = P(ax, ay), b = P(bx, by), d = P(cx, cy);
            // raylib wants the corners counter-clockwise on screen.
            var cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross < 0)
                Raylib.DrawTriangle(a, b, d, c);
            else
                Raylib.DrawTriangle(a, d, b, c);
        }

        public void Line(float ax, float ay, float bx, float by, float width) =>
            Raylib.DrawLineEx(P(ax, ay), P(bx, by), width * size, color);

        public void Dot(float x, float y, float radius) => Raylib.DrawCircleV(P(x, y), radius * size, color);

        public void Dot(float x, float y, float radius, Color c) => Raylib.DrawCircleV(P(x, y), radius * size, c);

        public void Ring(float x, float y, float inner, float outer, float from = 0, float to = 360) =>
            Raylib.DrawRing(P(x, y), inner * size, outer * size, from, to, 36, color);
    }

    private static Color Dim(Color c, float f) => new(c.R, c.G, c.B, (byte)(c.A * f));

    private static void Camera(Pen k)
    {
        k.Rounded(-0.8f, -0.45f, 0.8f, 0.6f, 0.18f, k.Color);
        k.Bar(-0.3f, -0.65f, 0.3f, -0.4f);
        k.Dot(0, 0.07f, 0.36f, new Color(0, 0, 0, (int)(k.Color.A * 0.55f)));
        k.Ring(0, 0.07f, 0.2f, 0.3f);
    }

    private static void WheelIcon(Pen k)
    {
        k.Ring(0, 0, 0.6f, 0.8f);
        k.Dot(0, 0, 0.2f);
        k.Line(-0.65f, 0, 0.65f, 0, 0.16f);
        k.Line(0, 0, 0, 0.65f, 0.16f);
    }

    private static void Reset(Pen k)
    {
        k.Ring(0, 0, 0.45f, 0.65f, -60, 230);
        k.Tri(0.2f, -0.85f, 0.2f, -0.25f, 0.75f, -0.55f);
    }

    private static void Home(Pen k)
    {
        k.Tri(0, -0.8f, 0.8f, -0.05f, -0.8f, -0.05f);
        k.Bar(-0.55f, -0.1f, 0.55f, 0.7f);
        k.Bar(-0.15f, 0.25f, 0.15f, 0.7f, Dim(new Color(0, 0, 0, (int)k.Color.A), 0.55f));
    }

    private static void Bar(this Pen k, float x0, float y0, float x1, float y1, Color c) =>
        k.Rounded(x0, y0, x1, y1, 0, c);

    private static void Coin(Pen k)
    {
        k.Dot(0, 0, 0.8f, new Color(214, 150, 20, (int)k.Color.A));
        k.Dot(0, 0, 0.62f, new Color(250, 198, 48, (int)k.Color.A));
        k.Bar(-0.12f, -0.38f, 0.12f, 0.38f, new Color(214, 150, 20, (int)k.Color.A));
    }

    private static void Lock(Pen k)
    {
        k.Ring(0, -0.2f, 0.3f, 0.45f, 180, 360);
        k.Bar(-0.45f, -0.22f, -0.3f, 0.05f);
        k.Bar(0.3f, -0.22f, 0.45f, 0.05f);
        k.Rounded(-0.6f, 0, 0.6f, 0.8f, 0.12f, k.Color);
        k.Dot(0, 0.35f, 0.12f, new Color(0, 0, 0, (int)(k.Color.A * 0.6f)));
    }

    private static void Speaker(Pen k, bool waves)
    {
        k.Bar(-0.75f, -0.25f, -0.4f, 0.25f);
        k.Tri(-0.45f, -0.25f, 0.1f, -0.7f, 0.1f, 0.7f);
        k.Tri(-0.45f, -0.25f, 0.1f, 0.7f, -0.45f, 0.25f);
        if (!waves)
            return;
        k.Ring(0.1f, 0, 0.3f, 0.42f, -50, 50);
        k.Ring(0.1f, 0, 0.58f, 0.7f, -50, 50);
    }

    private static void Note(Pen k)
    {
        k.Dot(-0.35f, 0.5f, 0.25f);
        k.Dot(0.45f, 0.35f, 0.25f);
        k.Bar(-0.18f, -0.7f, -0.08f, 0.5f);
        k.Bar(0.62f, -0.85f, 0.72f, 0.35f);
        k.Line(-0.13f, -0.6f, 0.67f, -0.75f, 0.22f);
    }

    private static void Phone(Pen k)
    {
        k.Rounded(-0.3f, -0.75f, 0.3f, 0.75f, 0.1f, k.Color);
        k.Bar(-0.2f, -0.6f, 0.2f, 0.5f, new Color(0, 0, 0, (int)(k.Color.A * 0.5f)));
        k.Line(-0.5f, -0.4f, -0.5f, 0.4f, 0.1f);
        k.Line(0.5f, -0.4f, 0.5f, 0.4f, 0.1f);
        k.Line(-0.7f, -0.25f, -0.7f, 0.25f, 0.1f);
        k.Line(0.7f, -0.25f, 0.7f, 0.25f, 0.1f);
    }

    private static void Video(Pen k)
    {
        k.Rounded(-0.85f, -0.55f, 0.85f, 0.55f, 0.15f, k.Color);
        k.Tri(-0.2f, -0.3f, -0.2f, 0.3f, 0.35f, 0, new Color(0, 0, 0, (int)(k.Color.A * 0.65f)));
    }

    private static void Star(Pen k)
    {
        for (var i = 0; i < 5; i++)
        {
            var a0 = (-90 + i * 72) * Angles.DegToRad;
            var a1 = a0 + 36 * Angles.DegToRad;
            var a2 = a0 - 36 * Angles.DegToRad;
            k.Tri(0, 0, MathF.Cos(a0) * 0.85f, MathF.Sin(a0) * 0.85f, MathF.Cos(a1) * 0.35f, MathF.Sin(a1) * 0.35f);
            k.Tri(0, 0, MathF.Cos(a2) * 0.35f, MathF.Sin(a2) * 0.35f, MathF.Cos(a0) * 0.85f, MathF.Sin(a0) * 0.85f);
        }
    }

    private static void Horn(Pen k)
    {
        k.Bar(-0.8f, -0.15f, -0.2f, 0.15f);
        k.Tri(-0.25f, -0.15f, 0.7f, -0.6f, 0.7f, 0.6f);
        k.Tri(-0.25f, -0.15f, 0.7f, 0.6f, -0.25f, 0.15f);
    }

    private static void Controls(Pen k)
    {
        k.Tri(0, -0.85f, 0.25f, -0.45f, -0.25f, -0.45f);
        k.Tri(0, 0.85f, -0.25f, 0.45f, 0.25f, 0.45f);
        k.Tri(-0.85f, 0, -0.45f, -0.25f, -0.45f, 0.25f);
        k.Tri(0.85f, 0, 0.45f, 0.25f, 0.45f, -0.25f);
        k.Dot(0, 0, 0.22f);
    }

    private static void Bus(Pen k)
    {
        k.Rounded(-0.9f, -0.5f, 0.9f, 0.4f, 0.12f, k.Color);
        var glass = new Color(0, 0, 0, (int)(k.Color.A * 0.55f));
        for (var i = 0; i < 4; i++)
            k.Bar(-0.75f + i * 0.4f, -0.35f, -0.45f + i * 0.4f, -0.05f, glass);
        k.Dot(-0.5f, 0.45f, 0.18f);
        k.Dot(0.5f, 0.45f, 0.18f);
    }

    private static void Clock(Pen k)
    {
        k.Ring(0, 0.05f, 0.62f, 0.8f);
        k.Bar(-0.18f, -0.98f, 0.18f, -0.78f);
        k.Line(0, 0.05f, 0, -0.45f, 0.14f);
        k.Line(0, 0.05f, 0.32f, 0.22f, 0.14f);
    }

    private static void NoNetwork(Pen k)
    {
        k.Ring(0, 0.55f, 0.95f, 1.15f, 225, 315);
        k.Ring(0, 0.55f, 0.55f, 0.75f, 225, 315);
        k.Dot(0, 0.45f, 0.16f);
        k.Line(-0.75f, -0.75f, 0.75f, 0.75f, 0.16f);
    }

    private static void Cart(Pen k)
    {
        k.Line(-0.85f, -0.6f, -0.55f, -0.6f, 0.12f);
        k.Line(-0.55f, -0.6f, -0.35f, 0.3f, 0.12f);
        k.Bar(-0.45f, -0.4f, 0.75f, 0.1f);
        k.Line(-0.35f, 0.3f, 0.6f, 0.3f, 0.12f);
        k.Dot(-0.25f, 0.6f, 0.14f);
        k.Dot(0.5f, 0.6f, 0.14f);
    }
}
