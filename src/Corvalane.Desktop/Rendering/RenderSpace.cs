using System.Numerics;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// The one place where the game's space meets the GPU's. The game is left-handed: +Y up, +Z forward, +X right.
/// The GPU side is right-handed with the same up and right, so a point keeps X and Y and negates Z. The mirror
/// turns triangle winding over; <see cref="MeshBuilder"/> winds every triangle against the mapped normal.
/// </summary>
public static class RenderSpace
{
    public static Vector3 ToRender(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>
    /// A game world matrix (row vectors, rotation then translation) as the model matrix raylib wants for a mesh
    /// whose vertices were mapped by <see cref="ToRender(Vector3)"/>: mirror · world · mirror, laid out for raylib.
    /// </summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 gameWorld) => Matrix4x4.Transpose(Mirrored(gameWorld));

    /// <summary>A game world matrix as one of render space, still in row vectors: mirror · world · mirror.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 gameWorld)
    {
        var m = gameWorld;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M43 = -m.M43;
        m.M34 = -m.M34;
        return m;
    }
}
