using System.Numerics;

namespace Islefall.Platform.SceneGraph;

/// <summary>
/// A named recipe for a scene object tree (what a scene file's template would hold): copies are built by
/// running <see cref="Build"/> on a fresh object. The copies' handlers run only once the whole tree is built.
/// </summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build, Quaternion? rotation = null)
    {
        Name = name;
        Build = build;
        Rotation = rotation ?? Quaternion.Identity;
    }

    /// <summary>The template's name; copies carry it too.</summary>
    public string Name { get; }

    /// <summary>The template's own rotation, for callers that create it "as the template stands".</summary>
    public Quaternion Rotation { get; }

    public Action<SceneObject> Build { get; }

    public override string ToString() => Name;
}
