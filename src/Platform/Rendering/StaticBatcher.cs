using System.Globalization;
using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>
/// Merges the static renderers under a root into one renderer per cell of the ground and per look: the renderers
/// that share a cell, layer, material, shadow casting and level ranges become one mesh per level, drawn in one
/// call and culled as one box. The sources stay in the scene (colliders, tags, lookups) with their renderers
/// switched off. Anything that can move never merges: a renderer not marked <see cref="MeshRenderer.Static"/>,
/// or one under a rigid body or an animator.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Name of a batch whose sources are named differently.</summary>
    public const string BatchName = "StaticBatch";

    /// <summary>Merges the static renderers under <paramref name="root"/>, cells <paramref name="cellSize"/> wide on the ground; batches become children of <paramref name="root"/>.</summary>
    public static List<StaticBatch> Combine(GameHost host, Transform root, float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var groups = new Dictionary<GroupKey, List<MeshRenderer>>();
        var order = new List<GroupKey>();
        foreach (var renderer in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!CanMerge(renderer, root)) continue;
            var world = renderer.Transform.LocalToWorldMatrix;
            var centre = renderer.Mesh!.Bounds.Transformed(world).Center;
            var lod = renderer.GetComponent<LodGroup>();
            var key = new GroupKey((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize), renderer.SceneObject.Layer,
                renderer.Material.Key, renderer.CastShadows, renderer.Mesh.UVs != null, lod is { Enabled: true }, Signature(lod));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(renderer);
        }
        var batches = new List<StaticBatch>();
        foreach (var key in order)
        {
            var sources = groups[key];
            if (sources.Count < 2) continue;
            batches.Add(Build(host, root, sources));
        }
        return batches;
    }

    /// <summary>Whether <paramref name="renderer"/> may be merged: marked static, drawing, and nothing above it up to <paramref name="root"/> moves it.</summary>
    public static bool CanMerge(MeshRenderer renderer, Transform root)
    {
        if (!renderer.Static || !renderer.IsActiveAndEnabled || renderer.Mesh == null) return false;
        for (var t = renderer.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<RigidBody>() != null || o.GetComponent<Animator>() != null) return false;
            if (t == root) break;
        }
        return true;
    }

    private static StaticBatch Build(GameHost host, Transform root, List<MeshRenderer> sources)
    {
        var first = sources[0];
        var name = sources.All(s => s.SceneObject.Name == first.SceneObject.Name) ? first.SceneObject.Name : BatchName;
        Bounds? box = null;
        foreach (var s in sources)
        {
            var b = s.Mesh!.Bounds.Transformed(s.Transform.LocalToWorldMatrix);
            box = box is { } x ? x.Encapsulate(b) : b;
        }
        var o = host.CreateObject(name, root);
        o.Layer = first.SceneObject.Layer;
        if (sources.All(s => s.SceneObject.Tag == first.SceneObject.Tag)) o.Tag = first.SceneObject.Tag;
        o.Transform.SetPositionAndRotation(box!.Value.Center, Quaternion.Identity);
        Matrix4x4.Invert(o.Transform.LocalToWorldMatrix, out var toBatch);

        Mesh MergeOf(Func<MeshRenderer, Mesh> pick, string suffix)
            => MeshMerger.Merge(string.Create(CultureInfo.InvariantCulture, $"{name}.{o.Id}{suffix}"), sources.Select(s => (pick(s), s.Transform.LocalToWorldMatrix * toBatch)).ToList());

        var own = MergeOf(s => s.Mesh!, "");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = own;
        renderer.Material = first.Material.Copy();
        renderer.CastShadows = first.CastShadows;
        renderer.Static = true;
        if (first.GetComponent<LodGroup>() is { Levels.Count: > 0 } lod)
        {
            var levels = new LodLevel[lod.Levels.Count];
            for (var l = 0; l < levels.Length; l++)
            {
                var range = lod.Levels[l].MaxDistance;
                if (lod.Levels[l].Mesh == null) { levels[l] = new LodLevel(null, range); continue; }
                // A level that is each source's own mesh is the merged mesh already made.
                var same = sources.All(s => ReferenceEquals(s.GetComponent<LodGroup>()!.Levels[l].Mesh, s.Mesh));
                levels[l] = new LodLevel(same ? own : MergeOf(s => s.GetComponent<LodGroup>()!.Levels[l].Mesh!, string.Create(CultureInfo.InvariantCulture, $".{l}")), range);
            }
            var group = o.AddComponent<LodGroup>();
            group.SetLevels(levels);
            group.Enabled = lod.Enabled;
        }
        foreach (var s in sources) s.Enabled = false;
        return new StaticBatch(renderer, sources);
    }

    /// <summary>The ranges of a renderer's levels and which draw nothing: renderers merge only with the same.</summary>
    private static string Signature(LodGroup? lod)
    {
        if (lod == null || lod.Levels.Count == 0) return "";
        return string.Join(';', lod.Levels.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.MaxDistance:R}{(l.Mesh == null ? "-" : "+")}")));
    }

    private readonly record struct GroupKey(int CellX, int CellZ, int Layer, MaterialKey Material, bool CastShadows, bool HasUVs, bool LodOn, string Levels);
}
