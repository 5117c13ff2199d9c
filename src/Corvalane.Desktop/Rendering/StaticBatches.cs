using System.Numerics;
using Corvalane.Engine;
using Corvalane.Engine.Rendering;

namespace Corvalane.Desktop.Rendering;

/// <summary>Where baked meshes go: the GPU for the window, a list for the tests.</summary>
public interface IMeshUploader<TMesh>
{
    TMesh Upload(MeshBuilder built);
    void Unload(TMesh mesh);
}

/// <summary>
/// A baked mesh, its bounding sphere, how far from the eye it is still drawn, its size, the family of its surfaces,
/// and its pieces: the clusters a view may leave out and the big boxes that hide what is behind them.
/// </summary>
public readonly record struct Baked<TMesh>(TMesh Mesh, Vector3 Center, float Radius, float Reach, int Vertices, SurfaceFamily Family,
    MeshPieces Pieces);

/// <summary>
/// The clusters of a baked mesh (its parts by ten-metre square, each a run of its indices over a run of its vertices,
/// with a bounding box in render space) and the mesh's occluders.
/// </summary>
public sealed class MeshPieces(MeshPieces.Cluster[] clusters, Vector3[] occluderCorners, BoxFaces[] occluderFaces)
{
    public readonly record struct Cluster(int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max)
    {
        /// <summary>The bounding sphere of the box, for the view's pyramid test.</summary>
        public Vector3 Center { get; } = (Min + Max) / 2f;
        public float Radius { get; } = Vector3.Distance(Min, Max) / 2f;
    }

    public Cluster[] Clusters { get; } = clusters;

    /// <summary>Eight corners per occluder (bit 0 +X, bit 1 +Y, bit 2 +Z of the box), and the faces each has.</summary>
    public Vector3[] OccluderCorners { get; } = occluderCorners;
    public BoxFaces[] OccluderFaces { get; } = occluderFaces;
}

/// <summary>
/// The scene's static parts baked into big meshes. Parts are grouped by the piece of the scene that is switched
/// on and off as a whole: a part under an inactive object (a level's content waiting for its turn) goes with the
/// topmost inactive one, the rest with their root. Each frame <see cref="Refresh"/> rebakes only a group in which
/// a part was switched on or off, added or destroyed. A scene's batches can be baked ahead on another thread
/// (<see cref="Prepare"/>, nothing of it touching the GPU): the first <see cref="Refresh"/> then only uploads them,
/// unless a part was switched on or off, or moved, in between.
/// </summary>
public sealed class StaticBatches<TMesh>(IMeshUploader<TMesh> uploader)
{
    private readonly List<Group> groups = [];
    private readonly Dictionary<SceneObject, Group> groupOf = [];

    public IReadOnlyList<Group> Groups => groups;
    public int PartCount { get; private set; }
    public int MeshCount { get; private set; }

    public void Add(ModelPart part)
    {
        var key = GateOf(part.Object);
        if (!groupOf.TryGetValue(key, out var group))
        {
            group = new Group(uploader);
            groupOf[key] = group;
            groups.Add(group);
        }
        group.Add(part);
        PartCount++;
    }

    /// <summary>Rebakes the groups that changed since the last call, and uploads those baked ahead.</summary>
    public void Refresh(MeshBuilder builder)
    {
        var meshes = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.CheckChanged())
                g.Rebuild(builder);
            else if (g.Waiting)
                g.Commit();
            meshes += g.Meshes.Count;
        }
        MeshCount = meshes;
    }

    /// <summary>Bakes every group on the CPU only, for the next <see cref="Refresh"/> to upload.</summary>
    public void Prepare()
    {
        var builder = new MeshBuilder();
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].CheckChanged())
                groups[i].Prepare(builder);
        }
    }

    /// <summary>Forgets every part and unloads every mesh (a scene load).</summary>
    public void Clear()
    {
        foreach (var g in groups)
            g.Unload();
        groups.Clear();
        groupOf.Clear();
        PartCount = 0;
        MeshCount = 0;
    }

    private static SceneObject GateOf(SceneObject o)
    {
        SceneObject? gate = null;
        var root = o;
        for (var at = o; at is not null; at = at.Parent)
        {
            if (!at.ActiveSelf)
                gate = at;
            root = at;
        }
        return gate ?? root;
    }

    /// <summary>The static parts of one piece of the scene and the meshes they are baked into.</summary>
    public sealed class Group(IMeshUploader<TMesh> uploader)
    {
        /// <summary>Side of the square ground cells parts are sorted into, so a view culls the town cell by cell.</summary>
        public const float CellSize = 40f;

        /// <summary>Parts smaller than this each way (doors, steps, lamp heads) go into a cell's detail mesh...</summary>
        public const float DetailSize = 2.5f;

        /// <summary>...drawn only this near the eye.</summary>
        public const float DetailReach = 60f;

        /// <summary>Side of the squares a cell's parts are clustered by, for the view to leave hidden ones out.</summary>
        public const float ClusterSize = 10f;

        /// <summary>A box at least this thick each way hides what is behind it (house bodies, not slabs or posts).</summary>
        public const float OccluderThickness = 2f;

        private readonly List<ModelPart> parts = [];
        private readonly List<bool> shown = [];
        private readonly List<MeshPieces.Cluster> clusters = [];
        private readonly List<Vector3> occluderCorners = [];
        private readonly List<BoxFaces> occluderFaces = [];
        private readonly List<WaitingMesh> waiting = [];
        private readonly List<Matrix4x4> bakedAt = [];
        private bool dirty = true;
        private bool preparing;

        /// <summary>A mesh baked ahead, waiting for its upload.</summary>
        private readonly record struct WaitingMesh(MeshBuilder Built, Vector3 Center, float Radius, float Reach, int Vertices,
            SurfaceFamily Family, MeshPieces Pieces);

        /// <summary>True while meshes baked ahead wait for their upload.</summary>
        public bool Waiting => waiting.Count > 0;

        public List<Baked<TMesh>> Meshes { get; } = [];

        public void Add(ModelPart part)
        {
            parts.Add(part);
            shown.Add(false);
            dirty = true;
        }

        /// <summary>True when a part was switched on or off (or added) since the last bake.</summary>
        public bool CheckChanged()
        {
            // Meshes baked ahead stand only for parts still where they were then.
            if (waiting.Count > 0 && !StillPlaced())
                dirty = true;
            for (var i = 0; i < parts.Count; i++)
            {
                var now = SceneRenderer.Shows(parts[i]);
                if (now != shown[i])
                {
                    shown[i] = now;
                    dirty = true;
                }
            }
            return dirty;
        }

        private bool StillPlaced()
        {
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i].Object.Placement.WorldMatrix != bakedAt[i])
                    return false;
            }
            return true;
        }

        /// <summary>Bakes on the CPU only, noting where each part stood; <see cref="Commit"/> uploads the meshes.</summary>
        public void Prepare(MeshBuilder builder)
        {
            preparing = true;
            try
            {
                Rebuild(builder);
            }
            finally
            {
                preparing = false;
            }
            bakedAt.Clear();
            for (var i = 0; i < parts.Count; i++)
                bakedAt.Add(parts[i].Object.Placement.WorldMatrix);
        }

        /// <summary>Uploads the meshes baked ahead.</summary>
        public void Commit()
        {
            foreach (var w in waiting)
                Meshes.Add(new Baked<TMesh>(uploader.Upload(w.Built), w.Center, w.Radius, w.Reach, w.Vertices, w.Family, w.Pieces));
            waiting.Clear();
            bakedAt.Clear();
        }

        // Parts keep their scene order within a square: the parts of one house stay together, which rasterises
        // faster than any reordering tried (tallest first, flattest first).
        public void Rebuild(MeshBuilder builder)
        {
            Unload();
            waiting.Clear();
            builder.Clear();
            var cells = new SortedDictionary<(int X, int Z), List<ModelPart>>();
            for (var i = 0; i < parts.Count; i++)
            {
                if (!shown[i])
                    continue;
                var p = parts[i].Object.Placement.Position;
                var cell = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
                if (!cells.TryGetValue(cell, out var list))
                    cells[cell] = list = [];
                list.Add(parts[i]);
            }
            // A mesh holds one family of surfaces, so each is drawn with only its own pattern code; within it the
            // parts go square by square, so each square is one run of indices.
            foreach (var list in cells.Values)
            {
                // A stable sort: within a square the parts stay in scene order.
                var ordered = list.OrderBy(ClusterOf).ToList();
                foreach (var family in Families)
                {
                    Bake(builder, ordered, family, detail: false);
                    Bake(builder, ordered, family, detail: true);
                }
            }
            dirty = false;
        }

        private static readonly SurfaceFamily[] Families = Enum.GetValues<SurfaceFamily>();

        public static SurfaceFamily FamilyOf(SurfacePattern pattern) => pattern switch
        {
            SurfacePattern.Windows => SurfaceFamily.Facade,
            SurfacePattern.Asphalt or SurfacePattern.Grass or SurfacePattern.Stripes => SurfaceFamily.Ground,
            _ => SurfaceFamily.Plain,
        };

        private static (int X, int Z) ClusterOf(ModelPart part)
        {
            var p = part.Object.Placement.Position;
            return ((int)MathF.Floor(p.X / ClusterSize), (int)MathF.Floor(p.Z / ClusterSize));
        }

        private void Bake(MeshBuilder builder, List<ModelPart> list, SurfaceFamily family, bool detail)
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            (int, int)? square = null;
            var clusterStart = 0;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var part in list)
            {
                if (IsDetail(part) != detail || FamilyOf(part.Pattern) != family)
                    continue;
                var full = builder.VertexCount + MeshBuilder.VerticesOf(part.Shape) > MeshBuilder.MaxVertices;
                var key = ClusterOf(part);
                if ((full || key != square) && square is not null)
                {
                    clusters.Add(new MeshPieces.Cluster(clusterStart, builder.Indices.Count - clusterStart, min, max));
                    (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
                }
                if (full)
                    Flush(builder, family, detail);
                if (key != square || full)
                    clusterStart = builder.Indices.Count;
                square = key;
                var world = part.Object.Placement.WorldMatrix;
                builder.Add(part.Shape, part.Size, world, part.Color, part.Glow, part.Pattern, part.Faces);
                CornersOf(part.Size, world, corners);
                foreach (var c in corners)
                {
                    min = Vector3.Min(min, c);
                    max = Vector3.Max(max, c);
                }
                if (part.Shape == MeshShape.Box && MathF.Min(part.Size.X, MathF.Min(part.Size.Y, part.Size.Z)) >= OccluderThickness)
                {
                    foreach (var c in corners)
                        occluderCorners.Add(c);
                    occluderFaces.Add(part.Faces);
                }
            }
            if (square is not null)
                clusters.Add(new MeshPieces.Cluster(clusterStart, builder.Indices.Count - clusterStart, min, max));
            Flush(builder, family, detail);
        }

        /// <summary>The eight corners of a box of a size placed by a game world matrix, in render space.</summary>
        public static void CornersOf(Vector3 size, Matrix4x4 gameWorld, Span<Vector3> corners)
        {
            var h = size / 2f;
            for (var i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
                corners[i] = RenderSpace.ToRender(Vector3.Transform(local, gameWorld));
            }
        }

        private static bool IsDetail(ModelPart part) =>
            MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)) < DetailSize;

        private void Flush(MeshBuilder builder, SurfaceFamily family, bool detail)
        {
            if (builder.VertexCount == 0)
                return;
            var (min, max) = builder.Bounds;
            var reach = detail ? DetailReach : float.MaxValue / 4f;
            var pieces = new MeshPieces([.. clusters], [.. occluderCorners], [.. occluderFaces]);
            var (center, radius, vertices) = ((min + max) / 2f, (max - min).Length() / 2f, builder.VertexCount);
            if (preparing)
                waiting.Add(new WaitingMesh(builder.TakeContent(), center, radius, reach, vertices, family, pieces));
            else
                Meshes.Add(new Baked<TMesh>(uploader.Upload(builder), center, radius, reach, vertices, family, pieces));
            clusters.Clear();
            occluderCorners.Clear();
            occluderFaces.Clear();
            builder.Clear();
        }

        public void Unload()
        {
            foreach (var b in Meshes)
                uploader.Unload(b.Mesh);
            Meshes.Clear();
        }
    }
}
