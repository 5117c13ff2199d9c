using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>
/// The moving parts grouped by the object they hang under (a vehicle's model root, a zombie's body). Parts that
/// keep still relative to that root are baked into one mesh per root, drawn with the root's matrix: a bus is one
/// draw rather than forty. A part that moves on its own (a wheel turning, a door swinging) leaves the mesh and is
/// drawn by itself; it comes back once it has kept still for a while. Each frame <see cref="Refresh"/> rebakes a
/// compound only when one of its parts was switched on or off, moved relative to the root, or changed its shape,
/// size, colour, glow, pattern or faces. A root with fewer than <c>bakeFrom</c> parts gets no mesh: its parts are
/// drawn by themselves (the window draws such parts of a kind together, so a crowd's limbs are a few draws).
/// </summary>
public sealed class RigidCompounds<TMesh>(IMeshUploader<TMesh> uploader, int bakeFrom = 1)
{
    /// <summary>Frames a part that moved on its own must keep still before it is baked in again.</summary>
    public const int RejoinFrames = 90;

    private readonly List<Compound> compounds = [];
    private readonly Dictionary<SceneObject, Compound> compoundOf = [];

    public IReadOnlyList<Compound> Compounds => compounds;

    /// <summary>Rebakes since the scene started, for the tests and the developer read-outs.</summary>
    public int Rebakes { get; private set; }

    /// <summary>Takes a moving part in; the returned member says each frame whether the part is in its root's mesh.</summary>
    public Member Add(ModelPart part)
    {
        var member = new Member(part);
        var root = part.Object.Parent;
        if (root is null)
            return member;
        if (!compoundOf.TryGetValue(root, out var compound))
        {
            compound = new Compound(root, bakeFrom);
            compoundOf[root] = compound;
            compounds.Add(compound);
        }
        compound.Members.Add(member);
        compound.Dirty = true;
        return member;
    }

    /// <summary>Checks every compound under an active root and rebakes those that changed.</summary>
    public void Refresh(MeshBuilder builder)
    {
        for (var i = compounds.Count - 1; i >= 0; i--)
        {
            var c = compounds[i];
            if (c.Root.IsDestroyed)
            {
                Forget(i);
                continue;
            }
            if (!c.Root.ActiveInHierarchy)
                continue;
            if (c.CheckChanged())
            {
                c.Rebuild(builder, uploader);
                Rebakes++;
            }
        }
    }

    /// <summary>Forgets every part and unloads every mesh (a scene load).</summary>
    public void Clear()
    {
        foreach (var c in compounds)
            c.Unload(uploader);
        compounds.Clear();
        compoundOf.Clear();
    }

    private void Forget(int index)
    {
        var c = compounds[index];
        // Parts moved out from under the root before it went live on, drawn by themselves.
        foreach (var m in c.Members)
            m.Merged = false;
        c.Unload(uploader);
        compoundOf.Remove(c.Root);
        compounds.RemoveAt(index);
    }

    /// <summary>One moving part and what it looked like, and where it sat under its root, when last checked.</summary>
    public sealed class Member(ModelPart part)
    {
        public ModelPart Part { get; } = part;

        /// <summary>True while the part is drawn as part of its root's mesh rather than by itself.</summary>
        public bool Merged { get; internal set; }

        internal bool Seen;
        internal bool Overflow;
        internal bool Moving;
        internal int StillFrames;
        internal bool Shown;
        internal Vector3 Position;
        internal Quaternion Rotation;
        internal Look Look;
    }

    internal readonly record struct Look(MeshShape Shape, Vector3 Size, Rgba Color, float Glow, SurfacePattern Pattern, BoxFaces Faces)
    {
        public static Look Of(ModelPart p) => new(p.Shape, p.Size, p.Color, p.Glow, p.Pattern, p.Faces);
    }

    /// <summary>The moving parts under one root and the mesh their still ones are baked into.</summary>
    public sealed class Compound(SceneObject root, int bakeFrom)
    {
        private TMesh mesh = default!;

        public SceneObject Root { get; } = root;
        public List<Member> Members { get; } = [];
        public bool HasMesh { get; private set; }
        public TMesh Mesh => mesh;

        /// <summary>Bounding sphere of the mesh in the root's own frame (render space), and its vertices.</summary>
        public Vector3 LocalCenter { get; private set; }
        public float Radius { get; private set; }
        public int Vertices { get; private set; }

        /// <summary>True when a part in the mesh has a surface pattern.</summary>
        public bool Patterned { get; private set; }

        internal bool Dirty;

        /// <summary>True when the mesh no longer matches its parts; marks parts that moved on their own.</summary>
        internal bool CheckChanged()
        {
            var baked = Members.Count >= bakeFrom;
            for (var i = Members.Count - 1; i >= 0; i--)
            {
                var m = Members[i];
                var part = m.Part;
                if (!part.IsAlive)
                {
                    Members.RemoveAt(i);
                    Dirty |= m.Merged;
                    continue;
                }
                var shown = SceneRenderer.Shows(part);
                var look = Look.Of(part);
                var placement = part.Object.Placement;
                var position = placement.LocalPosition;
                var rotation = placement.LocalRotation;
                // The first sighting is where the part sits, not a move.
                var moved = m.Seen && (position != m.Position || rotation != m.Rotation);
                m.Seen = true;
                m.Position = position;
                m.Rotation = rotation;
                if (moved)
                {
                    m.Moving = true;
                    m.StillFrames = 0;
                }
                else if (m.StillFrames < RejoinFrames)
                    m.StillFrames++;
                if (m.Moving && m.StillFrames >= RejoinFrames)
                    m.Moving = false;
                if (shown != m.Shown || look != m.Look)
                {
                    m.Shown = shown;
                    m.Look = look;
                    Dirty = true;
                }
                // A part that moves leaves the mesh (a rebake) and is drawn by itself wherever it goes, as is one
                // moved under another object, one past what a mesh holds, or one of a root too small to bake.
                var merged = baked && shown && !m.Moving && !m.Overflow && ReferenceEquals(part.Object.Parent, Root);
                if (merged != m.Merged)
                    Dirty = true;
                m.Merged = merged;
            }
            return Dirty;
        }

        internal void Rebuild(MeshBuilder builder, IMeshUploader<TMesh> uploader)
        {
            Unload(uploader);
            builder.Clear();
            Patterned = false;
            foreach (var m in Members)
            {
                if (!m.Merged)
                    continue;
                var part = m.Part;
                m.Overflow = builder.VertexCount + MeshBuilder.VerticesOf(part.Shape) > MeshBuilder.MaxVertices;
                if (m.Overflow)
                {
                    m.Merged = false;
                    continue;
                }
                var local = Matrix4x4.CreateFromQuaternion(m.Rotation);
                local.Translation = m.Position;
                builder.Add(part.Shape, part.Size, local, part.Color, part.Glow, part.Pattern, part.Faces);
                Patterned |= part.Pattern != SurfacePattern.None;
            }
            if (builder.VertexCount > 0)
            {
                var (min, max) = builder.Bounds;
                LocalCenter = (min + max) / 2f;
                Radius = (max - min).Length() / 2f;
                Vertices = builder.VertexCount;
                mesh = uploader.Upload(builder);
                HasMesh = true;
            }
            builder.Clear();
            Dirty = false;
        }

        internal void Unload(IMeshUploader<TMesh> uploader)
        {
            if (HasMesh)
                uploader.Unload(mesh);
            HasMesh = false;
            mesh = default!;
            Vertices = 0;
        }
    }
}
