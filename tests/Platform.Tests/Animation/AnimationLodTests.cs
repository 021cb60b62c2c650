using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Animation;

/// <summary>
/// Animation level of detail: far and unseen animators that allow it are posed less often or not at all, while
/// their states, times and events advance every frame, and the choice depends on nothing but the scene.
/// </summary>
public sealed class AnimationLodTests
{
    private const float FrameTime = 0.02f;

    /// <summary>A 1 s loop swinging the leg from 0 to 90 degrees, with a footstep at half time.</summary>
    private static AnimatorController Swinging()
    {
        var clip = new AnimationClip("swing", 1f, loop: true)
            .Rotate(AnimationFixtures.Leg, 0f, 0f)
            .Rotate(AnimationFixtures.Leg, 1f, 90f)
            .AddEvent(0.5f, "footStep");
        var c = new AnimatorController("Swing");
        c.AddLayer("Base").AddState("Swing", clip);
        return c;
    }

    /// <summary>A main camera at the origin looking down +z.</summary>
    private static Camera Eye(GameHost host)
    {
        var o = host.CreateObject("Eye");
        o.Tag = Camera.MainCameraTag;
        return o.AddComponent<Camera>();
    }

    private static Animator Figure(GameHost host, Vector3 at, bool lod = true)
    {
        var figure = AnimationFixtures.Humanoid(host, Swinging());
        figure.Transform.Position = at;
        var a = figure.GetComponent<Animator>()!;
        a.LevelOfDetail = lod;
        return a;
    }

    private static int Steps(Animator a) => a.SceneObject.GetComponent<EventLog>()!.Calls.Count(c => c == "footStep");

    private static float LegPitch(Animator a) => AnimationFixtures.Pitch(AnimationFixtures.Bone(a.SceneObject, AnimationFixtures.Leg));

    [Theory]
    // where the figure stands (camera at the origin looking down +z), whether it allows level of detail, frames between poses
    [InlineData(0f, 0f, 10f, true, 1)]     // near and seen
    [InlineData(0f, 0f, 40f, true, 2)]     // seen, middle distance
    [InlineData(0f, 0f, 80f, true, 4)]     // seen, far
    [InlineData(0f, 0f, 150f, true, 8)]    // seen, very far
    [InlineData(0f, 0f, -3f, true, 1)]     // just behind the camera: a turn shows it at once
    [InlineData(0f, 0f, -15f, true, 4)]    // behind, near
    [InlineData(0f, 0f, -40f, true, 0)]    // behind, far: not posed
    [InlineData(100f, 0f, 1f, true, 0)]    // far out to the side, outside the view
    [InlineData(0f, 0f, -40f, false, 1)]   // does not allow it: always posed
    public void Distance_and_view_decide_how_often_a_figure_is_posed(float x, float y, float z, bool lod, int interval)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: FrameTime);
        using var _c = host.MakeCurrent();
        Eye(host);
        var a = Figure(host, new Vector3(x, y, z), lod);
        host.Step(40);
        Assert.Equal(interval, a.PoseInterval);
        // The first frame poses every figure once, so none stands in its bind pose.
        var expected = interval switch { 0 => 1, 1 => 40, _ => 40 / interval };
        Assert.InRange(a.PoseCount, expected, expected + 1);
    }

    [Fact]
    public void A_figure_that_is_not_posed_still_plays_its_states_and_events_in_step_with_a_posed_one()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: FrameTime);
        using var _c = host.MakeCurrent();
        Eye(host);
        var near = Figure(host, new Vector3(0f, 0f, 5f));
        var behind = Figure(host, new Vector3(0f, 0f, -60f));
        host.Step(175); // 3.5 s: three footsteps each
        Assert.Equal(0, behind.PoseInterval);
        Assert.Equal(3, Steps(near));
        Assert.Equal(Steps(near), Steps(behind));
        Assert.Equal(near.GetCurrentAnimatorStateInfo(0).NormalizedTime, behind.GetCurrentAnimatorStateInfo(0).NormalizedTime, 5);
        Assert.Equal(1, behind.PoseCount);
        Assert.True(near.PoseCount >= 175);
    }

    [Fact]
    public void A_figure_posed_at_a_lower_rate_shows_the_current_pose_when_posed_and_a_turn_of_the_camera_poses_it_at_once()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: FrameTime);
        using var _c = host.MakeCurrent();
        var eye = Eye(host);
        var reference = Figure(host, new Vector3(0f, 0f, -20f), lod: false);
        var lagging = Figure(host, new Vector3(0.5f, 0f, -20f));
        host.Step(37);
        Assert.Equal(4, lagging.PoseInterval); // behind the camera, near
        var posed = 0;
        for (var f = 0; f < 8; f++)
        {
            var posesBefore = lagging.PoseCount;
            var pitchBefore = LegPitch(lagging);
            host.Step();
            if (lagging.PoseCount == posesBefore)
            {
                // Between poses the bones keep the last pose while the reference moves on.
                Assert.Equal(pitchBefore, LegPitch(lagging));
                Assert.NotEqual(LegPitch(reference), LegPitch(lagging), 1);
            }
            else
            {
                posed++;
                Assert.Equal(LegPitch(reference), LegPitch(lagging), 3);
            }
        }
        Assert.Equal(2, posed); // once in four frames
        eye.Transform.Rotation = MathEx.Euler(0f, 180f, 0f); // now looking down -z, at both figures
        host.Step();
        Assert.Equal(1, lagging.PoseInterval);
        Assert.Equal(LegPitch(reference), LegPitch(lagging), 3);
    }

    [Fact]
    public void Root_motion_and_a_scene_without_a_camera_keep_every_frame_posed()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: FrameTime);
        using var _c = host.MakeCurrent();
        var far = Figure(host, new Vector3(0f, 0f, -200f));
        host.Step(20);
        Assert.Equal(20, far.PoseCount); // no camera to judge by
        Eye(host);
        far.ApplyRootMotion = true;
        host.Step(20);
        Assert.Equal(0, far.PoseInterval);
        Assert.Equal(40, far.PoseCount); // the object's motion comes from the pose, so it must not lag
    }

    [Fact]
    public void The_same_scene_poses_the_same_figures_on_the_same_frames_whatever_the_frame_time()
    {
        long[] Run(float frameTime)
        {
            using var host = HeadlessBackend.CreateHost(seed: 1, frameDelta: frameTime);
            using var _c = host.MakeCurrent();
            Eye(host);
            var figures = Enumerable.Range(0, 12).Select(i => Figure(host, new Vector3(i * 4f - 20f, 0f, i * 9f - 30f))).ToList();
            var counts = new List<long>();
            for (var f = 0; f < 30; f++)
            {
                host.Step();
                counts.AddRange(figures.Select(a => a.PoseCount));
            }
            return counts.ToArray();
        }

        var first = Run(FrameTime);
        Assert.Equal(first, Run(FrameTime));
        Assert.Equal(first, Run(0.05f)); // slower frames change nothing about which frames pose
        Assert.Contains(first, c => c < 30); // some figures were skipped, or the check says little
    }
}
