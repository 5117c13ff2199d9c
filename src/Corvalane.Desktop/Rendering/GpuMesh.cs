using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>Copies a built mesh into raylib's memory and onto the GPU.</summary>
public static unsafe class GpuMesh
{
    /// <param name="planeUv">Texture coordinates from the X and Z of each vertex (the shadow blob's quad).</param>
    public static Mesh Upload(MeshBuilder built, bool planeUv = false)
    {
        var n = built.VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = built.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        // Vector3, Rgba and Vector2 are laid out as raylib's float and byte arrays.
        MemoryMarshal.Cast<Vector3, float>(built.PositionSpan).CopyTo(new Span<float>(mesh.Vertices, n * 3));
        MemoryMarshal.Cast<Vector3, float>(built.NormalSpan).CopyTo(new Span<float>(mesh.Normals, n * 3));
        MemoryMarshal.AsBytes(built.ColorSpan).CopyTo(new Span<byte>(mesh.Colors, n * 4));
        var uv = new Span<Vector2>(mesh.TexCoords, n);
        if (planeUv)
        {
            var p = built.PositionSpan;
            for (var i = 0; i < n; i++)
                uv[i] = new Vector2(p[i].X + 0.5f, p[i].Z + 0.5f);
        }
        else
            built.ExtraSpan.CopyTo(uv);
        built.IndexSpan.CopyTo(new Span<ushort>(mesh.Indices, built.Indices.Count));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
