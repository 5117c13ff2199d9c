using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>Copies a built mesh into raylib's memory and onto the GPU.</summary>
public static unsafe class GpuMesh
{
    /// <param name="planeUv">Texture coordinates from the X and Z of each vertex (the shadow blob's quad).</param>
    public static Mesh Upload(MeshBuilder built, bool planeUv = false)
    {
        var mesh = new Mesh { VertexCount = built.VertexCount, TriangleCount = built.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (var i = 0; i < built.VertexCount; i++)
        {
            var p = built.Positions[i];
            var n = built.Normals[i];
            var c = built.Colors[i];
            var e = planeUv ? new System.Numerics.Vector2(p.X + 0.5f, p.Z + 0.5f) : built.Extras[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = n.Z;
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
            mesh.TexCoords[i * 2] = e.X;
            mesh.TexCoords[i * 2 + 1] = e.Y;
        }
        for (var i = 0; i < built.Indices.Count; i++)
            mesh.Indices[i] = built.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
