using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Core;

/// <summary>World poses and change versions of transform hierarchies under writes in any order, reads of any part and reparenting.</summary>
public class TransformVersionTests
{
    private static Matrix4x4 Reference(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Reference(t.Parent);
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f) return false;
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_poses_are_right_and_every_change_shows_in_the_version_whatever_was_read_before(int seed)
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var rng = new Rng(seed);
        // Two trees, a chain and a bush, so writes land above, below and beside what was read.
        var nodes = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var parent = i is 0 or 12 ? null : nodes[i < 12 ? i - 1 : 12 + (i - 13) / 3];
            nodes.Add(parent == null ? host.CreateObject("n" + i).Transform : new SceneObject("n" + i, parent).Transform);
        }
        var seen = nodes.ToDictionary(t => t, t => (t.Version, Reference(t)));
        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Range(0, nodes.Count - 1)];
            switch (rng.Range(0, 10))
            {
                case <= 3:
                    t.LocalPosition = new Vector3(rng.Range(-5, 5), rng.Range(-5, 5), rng.Range(-5, 5)) * 0.5f;
                    break;
                case <= 5:
                    t.LocalRotation = MathEx.Euler(rng.Range(0, 359), rng.Range(0, 359), 0f);
                    break;
                case 6:
                    // Under a node of the other tree or to the scene's root; never under its own descendant.
                    var to = nodes[rng.Range(0, nodes.Count - 1)];
                    var cycle = false;
                    for (var p = to; p != null; p = p.Parent) cycle |= p == t;
                    if (!cycle) t.SetParent(rng.Range(0, 4) == 0 ? null : to, keepWorldPose: rng.Range(0, 1) == 0);
                    break;
                case 7:
                    // The kept version read alone, before any pose: the sum over the ancestors as they are now.
                    Assert.Equal(t.SumVersions(), t.Version);
                    break;
                default:
                    // A follower's look: its world pose is right, and a change since its last look has a new version.
                    var world = Reference(t);
                    Assert.True(Near(world, t.LocalToWorldMatrix), $"step {step}: {t.SceneObject.Name} is not where its hierarchy puts it");
                    var (version, before) = seen[t];
                    if (!Near(world, before)) Assert.NotEqual(version, t.Version);
                    seen[t] = (t.Version, world);
                    break;
            }
        }
    }

    [Fact]
    public void Moving_a_root_changes_its_descendants_versions_and_leaves_another_tree_alone()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var root = host.CreateObject("root");
        var leaf = new SceneObject("leaf", new SceneObject("mid", root.Transform).Transform);
        var other = host.CreateObject("other");
        var (leafVersion, otherVersion) = (leaf.Transform.Version, other.Transform.Version);
        root.Transform.Position = new Vector3(3f, 0f, 0f);
        Assert.NotEqual(leafVersion, leaf.Transform.Version);
        Assert.Equal(otherVersion, other.Transform.Version);
        Assert.Equal(3f, leaf.Transform.Position.X, 4);

        // Under a parent with fewer changes of its own the count must still move on.
        for (var i = 1; i <= 5; i++) root.Transform.Position = new Vector3(3f, i, 0f);
        leafVersion = leaf.Transform.Version;
        leaf.Transform.SetParent(other.Transform);
        Assert.NotEqual(leafVersion, leaf.Transform.Version);
        Assert.Equal(new Vector3(3f, 5f, 0f), leaf.Transform.Position);
    }
}
