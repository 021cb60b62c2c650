using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Decides what one camera draws: renderers on layers outside the camera's mask, beyond their layer's cull
/// distance or outside the view volume are dropped; level-of-detail groups pick their mesh by the distance from
/// the camera to the object's box. Opaque items come out nearest first (cheap overdraw on software rasterisers),
/// transparent ones furthest first. World boxes are cached per renderer until its transform or mesh changes.
/// </summary>
public sealed class CullingPass
{
    private readonly Dictionary<int, Entry> _cache = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private int _sweep;

    /// <summary>Opaque items of the last the last run, nearest first.</summary>
    public IReadOnlyList<DrawItem> Opaque => _opaque;

    /// <summary>Transparent items of the last the last run, furthest first.</summary>
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    /// <summary>Counts of the last the last run.</summary>
    public RenderStats Stats { get; private set; }

    /// <summary>
    /// The quality level's draw-distance and detail scales for a view camera. An orthographic camera (the maps)
    /// looks down from far above and must show the whole island at every level, so it keeps its own distances.
    /// </summary>
    private static (float Distance, float Lod) Scales(Camera camera)
    {
        var s = camera.Host.Rendering.Settings;
        return camera.Orthographic ? (1f, 1f) : (s.DrawDistanceScale, s.LodDistanceScale);
    }

    /// <summary>Culls <paramref name="renderers"/> for <paramref name="camera"/>.</summary>
    public void Run(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        var (distance, lod) = Scales(camera);
        Run(CullingFrustum.FromCamera(camera), camera.Transform.Position, camera.FarClip, camera.CullingMask, camera.LayerCullDistances, renderers, distance, lod);
    }

    /// <summary>
    /// Culls <paramref name="renderers"/> for an explicit view (benchmarks, tests, shadow passes). The far plane
    /// and layer distances are scaled by <paramref name="distanceScale"/>, level ranges by <paramref name="lodScale"/>.
    /// </summary>
    public void Run(in CullingFrustum frustum, Vector3 eye, float farClip, uint cullingMask, IReadOnlyList<float> layerDistances, IReadOnlyList<MeshRenderer> renderers, float distanceScale = 1f, float lodScale = 1f)
    {
        distanceScale = ValidScale(distanceScale);
        lodScale = ValidScale(lodScale);
        _opaque.Clear();
        _transparent.Clear();
        var stats = new RenderStats();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || renderer.Mesh == null) continue;
            var layer = renderer.SceneObject.Layer;
            if ((cullingMask & (1u << layer)) == 0) { stats.CulledByMask++; continue; }
            var entry = Resolve(renderer);
            var distance = DistanceToBox(eye, entry.WorldBounds);
            var limit = (layer < layerDistances.Count && layerDistances[layer] > 0 ? MathF.Min(layerDistances[layer], farClip) : farClip) * distanceScale;
            if (distance > limit) { stats.CulledByDistance++; continue; }
            var mesh = renderer.Mesh;
            if (entry.Lod is { IsActiveAndEnabled: true } lod && lod.Levels.Count > 0)
            {
                var level = lod.LevelAt(distance / lodScale);
                if (level < 0 || lod.Levels[level].Mesh == null) { stats.CulledByDistance++; continue; }
                mesh = lod.Levels[level].Mesh!;
            }
            if (!frustum.Intersects(entry.WorldBounds)) { stats.CulledByFrustum++; continue; }
            var item = new DrawItem(renderer, mesh, entry.World, distance);
            if (renderer.Material.Transparent) _transparent.Add(item);
            else _opaque.Add(item);
            stats.DrawCalls++;
            stats.Triangles += mesh.TriangleCount;
        }
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Stats = stats;
        if (++_sweep % 600 == 0) Sweep();
    }

    private readonly List<InstancedDrawItem> _instanced = new();

    /// <summary>Instanced batches of the last <see cref="RunInstanced(Camera, IReadOnlyList{InstancedRenderer})"/>, nearest first.</summary>
    public IReadOnlyList<InstancedDrawItem> Instanced => _instanced;

    /// <summary>Instances drawn by the last instanced run.</summary>
    public RenderStats InstancedStats { get; private set; }

    /// <summary>Culls instanced batches for <paramref name="camera"/>, by the same rules as the mesh renderers.</summary>
    public void RunInstanced(Camera camera, IReadOnlyList<InstancedRenderer> batches)
    {
        var (distance, lod) = Scales(camera);
        RunInstanced(CullingFrustum.FromCamera(camera), camera.Transform.Position, camera.FarClip, camera.CullingMask, camera.LayerCullDistances, batches, distance, lod, camera.Host.Rendering.Settings.VegetationDensity);
    }

    /// <summary>Culls instanced batches for an explicit view; <paramref name="density"/> is the fraction of each batch's instances drawn.</summary>
    public void RunInstanced(in CullingFrustum frustum, Vector3 eye, float farClip, uint cullingMask, IReadOnlyList<float> layerDistances, IReadOnlyList<InstancedRenderer> batches, float distanceScale = 1f, float lodScale = 1f, float density = 1f)
    {
        distanceScale = ValidScale(distanceScale);
        lodScale = ValidScale(lodScale);
        _instanced.Clear();
        var stats = new RenderStats();
        foreach (var batch in batches)
        {
            if (!batch.IsActiveAndEnabled || batch.Instances.Count == 0) continue;
            var layer = batch.SceneObject.Layer;
            if ((cullingMask & (1u << layer)) == 0) { stats.CulledByMask++; continue; }
            var world = batch.Transform.LocalToWorldMatrix;
            var box = batch.LocalBounds.Transformed(world);
            var distance = DistanceToBox(eye, box);
            var limit = (layer < layerDistances.Count && layerDistances[layer] > 0 ? MathF.Min(layerDistances[layer], farClip) : farClip) * distanceScale;
            var level = batch.LevelAt(distance / lodScale);
            if (distance > limit || level < 0) { stats.CulledByDistance++; continue; }
            if (!frustum.Intersects(box)) { stats.CulledByFrustum++; continue; }
            var count = batch.CountAt(density);
            if (count == 0) { stats.CulledByDistance++; continue; }
            var mesh = batch.Levels[level].Mesh!;
            _instanced.Add(new InstancedDrawItem(batch, mesh, world, distance));
            stats.DrawCalls++;
            stats.Triangles += (long)mesh.TriangleCount * count;
        }
        _instanced.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        InstancedStats = stats;
    }

    private static float ValidScale(float scale) => float.IsFinite(scale) && scale > 0.01f ? scale : 1f;

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Bounds box) => Vector3.Distance(p, Vector3.Clamp(p, box.Min, box.Max));

    private Entry Resolve(MeshRenderer renderer)
    {
        var transform = renderer.Transform;
        var mesh = renderer.Mesh!;
        if (_cache.TryGetValue(renderer.ComponentId, out var e) && e.Renderer == renderer && e.Version == transform.Version && e.MeshId == mesh.Id && e.LodVersion == (e.Lod?.Version ?? 0))
        {
            e.Seen = _sweep;
            return e;
        }
        e ??= new Entry();
        e.Renderer = renderer;
        e.Version = transform.Version;
        e.MeshId = mesh.Id;
        e.World = transform.LocalToWorldMatrix;
        e.Lod = renderer.GetComponent<LodGroup>();
        e.LodVersion = e.Lod?.Version ?? 0;
        // The box covers every level so a level switch never pops an object out of view.
        var local = mesh.Bounds;
        if (e.Lod != null)
            foreach (var level in e.Lod.Levels)
                if (level.Mesh != null) local = local.Encapsulate(level.Mesh.Bounds);
        e.WorldBounds = local.Transformed(e.World);
        e.Seen = _sweep;
        _cache[renderer.ComponentId] = e;
        return e;
    }

    private void Sweep()
    {
        // Forget renderers not seen for a while (destroyed objects, unloaded scenes).
        List<int>? stale = null;
        foreach (var (id, e) in _cache)
            if (_sweep - e.Seen > 600) (stale ??= new()).Add(id);
        if (stale != null) foreach (var id in stale) _cache.Remove(id);
    }

    private sealed class Entry
    {
        public MeshRenderer? Renderer;
        public int Version;
        public int MeshId;
        public Matrix4x4 World;
        public Bounds WorldBounds;
        public LodGroup? Lod;
        public int LodVersion;
        public int Seen;
    }
}
