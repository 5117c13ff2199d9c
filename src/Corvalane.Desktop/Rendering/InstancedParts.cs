using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;
using Raylib_cs;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// The moving parts drawn one by one (a walker's limbs, a turning wheel), gathered by shape, pattern and faces
/// into one instanced draw each: every part is an instance of its kind's unit mesh with its own transform, colour
/// and glow, so a crowd of figures costs a few draws rather than one per limb. Each frame the caller
/// <see cref="Clear"/>s, <see cref="Add"/>s the parts in view and <see cref="Draw"/>s them all.
/// </summary>
public sealed unsafe class InstancedParts : IDisposable
{
    /// <summary>The first of the four vertex attributes of an instance (see <see cref="Shaders.InstancedVertex"/>).</summary>
    public const int FirstAttribute = 10;

    private const int InitialCapacity = 64;

    private readonly Dictionary<PartKind, Batch> batchOf = [];
    private readonly List<Batch> batches = [];
    private readonly MeshBuilder builder = new();

    /// <summary>The batch of a kind of part, made on first asking; a part keeps the one it was given.</summary>
    public Batch For(MeshShape shape, SurfacePattern pattern, BoxFaces faces)
    {
        var kind = new PartKind(shape, pattern, faces);
        if (!batchOf.TryGetValue(kind, out var batch))
        {
            builder.Clear();
            builder.Add(shape, Vector3.One, Matrix4x4.Identity, Rgba.White, 0f, pattern, faces);
            batch = new Batch(GpuMesh.Upload(builder), pattern != SurfacePattern.None);
            builder.Clear();
            batchOf[kind] = batch;
            batches.Add(batch);
        }
        return batch;
    }

    /// <summary>Forgets the last frame's instances.</summary>
    public void Clear()
    {
        for (var i = 0; i < batches.Count; i++)
            batches[i].Count = 0;
    }

    /// <summary>
    /// One part of the frame: its render-space model matrix (row vectors, a scale and a rotation, then the
    /// translation; see <see cref="RenderSpace.Mirrored"/>), its colour and its glow.
    /// </summary>
    public static void Add(Batch batch, in Matrix4x4 model, Rgba color, float glow)
    {
        if (batch.Count == batch.Data.Length)
            Array.Resize(ref batch.Data, batch.Data.Length * 2);
        // The three axes carry the colour in their fourth place, the translation the glow: nothing else is needed.
        batch.Data[batch.Count++] = new Instance(
            new Vector4(model.M11, model.M12, model.M13, color.R / 255f),
            new Vector4(model.M21, model.M22, model.M23, color.G / 255f),
            new Vector4(model.M31, model.M32, model.M33, color.B / 255f),
            new Vector4(model.M41, model.M42, model.M43, Math.Clamp(glow, 0f, 1f)));
    }

    /// <summary>
    /// Draws a whole mesh once with the instanced program already begun, placed by a render-space model matrix
    /// (white, no glow): the instance attributes, which the mesh's vertex array has no buffer for, take it as their value.
    /// </summary>
    public static void DrawOne(Mesh mesh, in Matrix4x4 model)
    {
        var axes = stackalloc Vector4[4];
        axes[0] = new Vector4(model.M11, model.M12, model.M13, 1f);
        axes[1] = new Vector4(model.M21, model.M22, model.M23, 1f);
        axes[2] = new Vector4(model.M31, model.M32, model.M33, 1f);
        axes[3] = new Vector4(model.M41, model.M42, model.M43, 0f);
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (var a = 0; a < 4; a++)
            Rlgl.SetVertexAttributeDefault(FirstAttribute + a, axes + a, (int)ShaderAttributeDataType.Vec4, 4);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Draws the kinds with instances this frame, those with a surface pattern or those without, one draw each,
    /// with the program already begun; returns the draws.
    /// </summary>
    public int Draw(bool patterned, out int vertices)
    {
        var draws = 0;
        vertices = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Count == 0 || b.Patterned != patterned)
                continue;
            b.Upload();
            Rlgl.EnableVertexArray(b.Mesh.VaoId);
            Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.TriangleCount * 3, null, b.Count);
            Rlgl.DisableVertexArray();
            vertices += b.Mesh.VertexCount * b.Count;
            draws++;
        }
        return draws;
    }

    public void Dispose()
    {
        foreach (var b in batches)
            b.Unload();
        batches.Clear();
        batchOf.Clear();
    }

    private readonly record struct PartKind(MeshShape Shape, SurfacePattern Pattern, BoxFaces Faces);

    /// <summary>What the GPU reads per instance: three scaled axes with the colour, the position with the glow.</summary>
    public readonly record struct Instance(Vector4 X, Vector4 Y, Vector4 Z, Vector4 W);

    /// <summary>One kind's unit mesh, its instance buffer on the GPU and this frame's instances.</summary>
    public sealed class Batch
    {
        internal Instance[] Data = new Instance[InitialCapacity];
        private uint buffer;
        private int capacity;

        internal Batch(Mesh mesh, bool patterned)
        {
            Mesh = mesh;
            Patterned = patterned;
        }

        public Mesh Mesh { get; }
        public bool Patterned { get; }
        public int Count { get; internal set; }

        // The buffer is remade (and tied to the mesh's vertex array) only when the instances outgrow it.
        internal void Upload()
        {
            var bytes = Count * sizeof(Instance);
            fixed (Instance* data = Data)
            {
                if (Count <= capacity)
                {
                    Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
                    return;
                }
                if (buffer != 0)
                    Rlgl.UnloadVertexBuffer(buffer);
                capacity = Data.Length;
                Rlgl.EnableVertexArray(Mesh.VaoId);
                buffer = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
                Rlgl.UpdateVertexBuffer(buffer, data, bytes, 0);
                for (var a = 0; a < 4; a++)
                {
                    var location = (uint)(FirstAttribute + a);
                    Rlgl.EnableVertexAttribute(location);
                    Rlgl.SetVertexAttribute(location, 4, Rlgl.FLOAT, false, sizeof(Instance), a * sizeof(Vector4));
                    Rlgl.SetVertexAttributeDivisor(location, 1);
                }
                Rlgl.DisableVertexArray();
            }
        }

        internal void Unload()
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
            Raylib.UnloadMesh(Mesh);
        }
    }
}
