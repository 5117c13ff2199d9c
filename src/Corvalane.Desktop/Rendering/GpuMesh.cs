using System.Numerics;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// Puts a built mesh on the GPU straight from the builder's lists: a vertex array with a buffer per attribute at
/// raylib's attribute places, and no copy of the vertices kept in memory (nothing reads them back). The mesh is
/// unloaded with raylib's <see cref="Raylib.UnloadMesh"/>, which frees the buffers named in its buffer list.
/// </summary>
public static unsafe class GpuMesh
{
    // Raylib's attribute places for the attributes the game's shaders read.
    private const uint Position = 0, TexCoord = 1, Normal = 2, Color = 3;

    // Slots of the mesh's buffer list (raylib's own order, the index buffer after the attributes), and room for all
    // of raylib's slots, which its unloading walks.
    private const int IndexSlot = 6;
    private const int Slots = 16;

    /// <param name="planeUv">
    /// Texture coordinates from the X and Z of each vertex, and the indices kept in memory too: the shadow blob's
    /// quad, drawn by raylib.
    /// </param>
    public static Mesh Upload(MeshBuilder built, bool planeUv = false)
    {
        var n = built.VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = built.TriangleCount };
        mesh.VboId = (uint*)Raylib.MemAlloc(Slots * sizeof(uint));
        mesh.VaoId = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Vector3* positions = built.PositionSpan)
            mesh.VboId[Position] = Attribute(Position, positions, n * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        if (planeUv)
        {
            var uv = new Vector2[n];
            var p = built.PositionSpan;
            for (var i = 0; i < n; i++)
                uv[i] = new Vector2(p[i].X + 0.5f, p[i].Z + 0.5f);
            fixed (Vector2* extras = uv)
                mesh.VboId[TexCoord] = Attribute(TexCoord, extras, n * sizeof(Vector2), 2, Rlgl.FLOAT, false);
        }
        else
        {
            fixed (Vector2* extras = built.ExtraSpan)
                mesh.VboId[TexCoord] = Attribute(TexCoord, extras, n * sizeof(Vector2), 2, Rlgl.FLOAT, false);
        }
        fixed (Vector3* normals = built.NormalSpan)
            mesh.VboId[Normal] = Attribute(Normal, normals, n * sizeof(Vector3), 3, Rlgl.FLOAT, false);
        // Rgba is laid out as four bytes, read as 0 to 1.
        fixed (Engine.Rgba* colors = built.ColorSpan)
            mesh.VboId[Color] = Attribute(Color, colors, n * 4, 4, Rlgl.UNSIGNED_BYTE, true);
        fixed (ushort* indices = built.IndexSpan)
            mesh.VboId[IndexSlot] = Rlgl.LoadVertexBufferElement(indices, built.IndexSpan.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        if (planeUv)
        {
            // The blob goes through raylib's own mesh drawing, which draws by indices only when it has them in memory.
            mesh.AllocIndices();
            built.IndexSpan.CopyTo(new Span<ushort>(mesh.Indices, built.IndexSpan.Length));
        }
        return mesh;
    }

    private static uint Attribute(uint location, void* data, int bytes, int size, int type, bool normalized)
    {
        var buffer = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(location, size, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }
}
