using System.Numerics;

namespace Corvalane.Desktop.Rendering;

/// <summary>The view's pyramid in render space: eye, unit axes, tangents of half the view angles, near and far.</summary>
public readonly record struct ViewVolume(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, float TanH, float TanV, float Near, float Far)
{
    /// <summary>False when a bounding sphere lies wholly outside the pyramid, behind the eye or past the far end.</summary>
    public bool Holds(Vector3 center, float radius)
    {
        var to = center - Position;
        var z = Vector3.Dot(to, Forward);
        if (z < -radius || z - radius > Far)
            return false;
        var x = MathF.Abs(Vector3.Dot(to, Right));
        var y = MathF.Abs(Vector3.Dot(to, Up));
        return x <= z * TanH + radius * MathF.Sqrt(1f + TanH * TanH) &&
            y <= z * TanV + radius * MathF.Sqrt(1f + TanV * TanV);
    }
}

/// <summary>
/// What of the baked town a view shows: the meshes in it, nearest first, and for each the clusters that are in
/// view and not hidden behind the town's big boxes (<see cref="OcclusionBuffer"/>). With a worker it is worked out
/// on a thread of its own between <see cref="Begin"/> and <see cref="End"/>, while the caller draws the sky and
/// the moving things; the baked meshes must not change in between.
/// </summary>
public sealed class StaticView<TMesh> : IDisposable
{
    /// <summary>Baked meshes whose centres lie this near the eye lend their big boxes to the occlusion picture.</summary>
    public const float OccluderReach = 160f;

    private readonly OcclusionBuffer occlusion = new();
    private readonly Thread? worker;
    private readonly SemaphoreSlim go = new(0);
    private readonly SemaphoreSlim ready = new(0);
    private volatile bool stopping;
    private bool running;
    private Exception? fault;
    private StaticBatches<TMesh>? batches;
    private ViewVolume view;
    private Baked<TMesh>[] meshes = new Baked<TMesh>[64];
    private float[] distances = new float[64];
    private int[] firstFlag = new int[64];
    private bool[] shown = new bool[256];

    public StaticView(bool onWorker)
    {
        if (!onWorker)
            return;
        worker = new Thread(Loop) { IsBackground = true, Name = "Corvalane view culling" };
        worker.Start();
    }

    /// <summary>Meshes the view shows, nearest centre first.</summary>
    public int Count { get; private set; }

    /// <summary>Clusters of the shown meshes left out as off the view or hidden.</summary>
    public int HiddenClusters { get; private set; }

    public ref readonly Baked<TMesh> Mesh(int i) => ref meshes[i];

    /// <summary>Whether cluster c of shown mesh i is drawn.</summary>
    public bool Shows(int i, int c) => shown[firstFlag[i] + c];

    /// <summary>Starts working out the view (at once without a worker).</summary>
    public void Begin(StaticBatches<TMesh> baked, in ViewVolume volume)
    {
        // Never two at once: the worker shares its arrays with the caller.
        End();
        batches = baked;
        view = volume;
        running = true;
        if (worker is null)
            Work();
        else
            go.Release();
    }

    /// <summary>Waits for the view begun; a fault in working it out comes out here.</summary>
    public void End()
    {
        if (!running)
            return;
        running = false;
        if (worker is not null)
            ready.Wait();
        if (fault is { } f)
        {
            fault = null;
            throw new InvalidOperationException("working out what the view shows failed", f);
        }
    }

    private void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping)
                return;
            try
            {
                Work();
            }
            catch (Exception e)
            {
                fault = e;
            }
            ready.Release();
        }
    }

    private void Work()
    {
        var b = batches!;
        if (meshes.Length < b.MeshCount)
        {
            meshes = new Baked<TMesh>[b.MeshCount * 2];
            distances = new float[b.MeshCount * 2];
            firstFlag = new int[b.MeshCount * 2];
        }
        // The meshes in view, nearest centre first (insertion sort: a few dozen). By centre, not by nearest point:
        // a ground that spans the whole town then comes after the streets and houses lying on it.
        var count = 0;
        for (var g = 0; g < b.Groups.Count; g++)
        {
            var list = b.Groups[g].Meshes;
            for (var m = 0; m < list.Count; m++)
            {
                var baked = list[m];
                if (!view.Holds(baked.Center, baked.Radius))
                    continue;
                var d = Vector3.DistanceSquared(baked.Center, view.Position);
                var reach = baked.Reach + baked.Radius;
                if (d > reach * reach)
                    continue;
                var at = count++;
                while (at > 0 && distances[at - 1] > d)
                {
                    meshes[at] = meshes[at - 1];
                    distances[at] = distances[at - 1];
                    at--;
                }
                meshes[at] = baked;
                distances[at] = d;
            }
        }
        Count = count;
        MarkOccluders();
        FlagClusters();
    }

    // The occlusion picture from the big boxes of the nearer meshes in view.
    private void MarkOccluders()
    {
        occlusion.Begin(view.Position, view.Forward, view.Right, view.Up, view.TanH, view.TanV, view.Near);
        for (var i = 0; i < Count && distances[i] <= OccluderReach * OccluderReach; i++)
        {
            var pieces = meshes[i].Pieces;
            var corners = pieces.OccluderCorners;
            for (var o = 0; o < pieces.OccluderFaces.Length; o++)
                occlusion.AddBox(corners.AsSpan(o * 8, 8), pieces.OccluderFaces[o]);
        }
    }

    private void FlagClusters()
    {
        var total = 0;
        for (var i = 0; i < Count; i++)
            total += meshes[i].Pieces.Clusters.Length;
        if (shown.Length < total)
            shown = new bool[total * 2];
        var at = 0;
        var hidden = 0;
        for (var i = 0; i < Count; i++)
        {
            firstFlag[i] = at;
            foreach (var cluster in meshes[i].Pieces.Clusters)
            {
                var show = view.Holds(cluster.Center, cluster.Radius) &&
                    !occlusion.IsHidden(cluster.Min, cluster.Max);
                shown[at++] = show;
                if (!show)
                    hidden++;
            }
        }
        HiddenClusters = hidden;
    }

    public void Dispose()
    {
        if (worker is null)
            return;
        End();
        stopping = true;
        go.Release();
        worker.Join();
        go.Dispose();
        ready.Dispose();
    }
}
