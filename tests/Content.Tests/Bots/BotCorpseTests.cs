using System.Numerics;
using Islefall.Content.Bots;
using Islefall.Game.Bots;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Bots;

/// <summary>A bot's body falls, lies still in its death pose and then stops animating, wherever it lies.</summary>
public class BotCorpseTests
{
    private static SceneObject Body(GameHost host, Vector3 at) =>
        host.Instantiate(host.Resources.Template(BotTemplates.CorpsePath(0))!, at, Quaternion.Identity);

    [Fact]
    public void A_body_seen_or_unseen_ends_in_the_same_lying_pose_and_its_animator_stops_once_it_lies_still()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: 0.02f);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        var eye = host.CreateObject("Eye");
        eye.Tag = Camera.MainCameraTag;
        eye.AddComponent<Camera>(); // at the origin, looking down +z
        var seen = Body(host, new Vector3(0f, 0f, 5f));
        var unseen = Body(host, new Vector3(0f, 0f, -60f)); // behind the camera and far: not posed while it falls
        var seenAnimator = seen.GetComponent<Animator>()!;
        var unseenAnimator = unseen.GetComponent<Animator>()!;
        host.Step(25); // half a second: still falling
        Assert.True(seenAnimator.Enabled);
        Assert.True(unseenAnimator.Enabled);
        host.Step(125); // 3 s in all: the fall took 1.6 s
        Assert.False(seenAnimator.Enabled);
        Assert.False(unseenAnimator.Enabled);
        Assert.Equal("Death", seenAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Death", unseenAnimator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.InRange(unseenAnimator.PoseCount, 1, 3); // the first frame and the last pose, no more
        var seenBones = seenAnimator.Bones;
        var unseenBones = unseenAnimator.Bones;
        Assert.Equal(seenBones.Count, unseenBones.Count);
        for (var i = 0; i < seenBones.Count; i++)
        {
            Assert.Equal(seenBones[i].SceneObject.Name, unseenBones[i].SceneObject.Name);
            Assert.True(Quaternion.Dot(seenBones[i].LocalRotation, unseenBones[i].LocalRotation) is > 0.9999f or < -0.9999f, seenBones[i].SceneObject.Name);
            Assert.True(Vector3.Distance(seenBones[i].LocalPosition, unseenBones[i].LocalPosition) < 1e-4f, seenBones[i].SceneObject.Name);
        }
        // It has fallen: the body lies instead of standing in its first pose.
        var hips = seenBones.First(b => b.SceneObject.Name == Platform.Animation.HumanBones.Hips);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, hips.Rotation), Vector3.UnitY) < 0.5f);
        Assert.Equal(0, host.Log.Errors);
    }
}
