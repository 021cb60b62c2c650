using System.Collections.Concurrent;
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>Placement helpers over <see cref="MeshBuilder"/> for the models: rotated boxes, tubes along an axis, wedges.</summary>
internal static class Shapes
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>A mesh built once per process under <paramref name="key"/> and shared by every copy of a model.</summary>
    public static Mesh Cached(string key, Action<MeshBuilder> build) => Cache.GetOrAdd(key, k =>
    {
        var b = new MeshBuilder();
        build(b);
        return b.Build(k);
    });

    /// <summary>A box rotated by Euler degrees about its own centre.</summary>
    public static MeshBuilder Box(this MeshBuilder b, Vector3 center, Vector3 size, Vector3 euler, Color color)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(center) * saved;
        b.Box(Vector3.Zero, size, color);
        b.Transform = saved;
        return b;
    }

    /// <summary>A prism from <paramref name="from"/> to <paramref name="to"/> (radius at each end).</summary>
    public static MeshBuilder Tube(this MeshBuilder b, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        if (length < 1e-5f) return b;
        var saved = b.Transform;
        var rotation = MathEx.FromTo(Vector3.UnitY, axis / length);
        b.Transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from) * saved;
        b.Cylinder(Vector3.Zero, radiusFrom, radiusTo, length, sides, color);
        b.Transform = saved;
        return b;
    }

    /// <summary>A wheel: a short prism about the x axis.</summary>
    public static MeshBuilder Wheel(this MeshBuilder b, Vector3 center, float radius, float width, Color tyre, Color hub)
    {
        var half = new Vector3(width * 0.5f, 0f, 0f);
        b.Tube(center - half, center + half, radius, radius, 10, tyre);
        b.Tube(center - half * 1.08f, center + half * 1.08f, radius * 0.45f, radius * 0.45f, 6, hub);
        return b;
    }

    /// <summary>A ball (icosahedron, subdivided once) squashed by <paramref name="scale"/>.</summary>
    public static MeshBuilder Blob(this MeshBuilder b, Vector3 center, Vector3 scale, Color color)
    {
        var saved = b.Transform;
        b.Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(center) * saved;
        b.Sphere(Vector3.Zero, 1f, 1, color);
        b.Transform = saved;
        return b;
    }

    /// <summary>A quad seen from both sides (cloth, thin panels).</summary>
    public static MeshBuilder TwoSided(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color front, Color back)
    {
        b.Quad(p0, p1, p2, p3, front);
        b.Quad(p3, p2, p1, p0, back);
        return b;
    }

    /// <summary>A triangle seen from both sides.</summary>
    public static MeshBuilder TwoSided(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color front, Color back)
    {
        b.Triangle(p0, p1, p2, front);
        b.Triangle(p2, p1, p0, back);
        return b;
    }

    /// <summary>Adds a renderer of <paramref name="mesh"/> on a new child object.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Quaternion? rotation = null)
    {
        var o = parent.Host.CreateObject(name, parent.Transform);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = position;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    /// <summary>An empty named point under <paramref name="parent"/>.</summary>
    public static SceneObject Point(SceneObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var o = parent.Host.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = MathEx.Euler(e);
        return o;
    }

    /// <summary>The same colour a little darker or lighter (factor below or above 1).</summary>
    public static Color Shade(this Color c, float factor) => new(
        (byte)Math.Clamp(c.R * factor, 0f, 255f),
        (byte)Math.Clamp(c.G * factor, 0f, 255f),
        (byte)Math.Clamp(c.B * factor, 0f, 255f),
        c.A);
}
