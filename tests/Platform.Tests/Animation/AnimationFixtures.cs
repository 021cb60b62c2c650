using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Animation;

/// <summary>A bare humanoid with a test controller, and a component that records animation events.</summary>
internal static class AnimationFixtures
{
    public const string Arm = HumanBones.RightUpperArm;
    public const string Leg = HumanBones.LeftUpperLeg;

    public static SceneObject Humanoid(GameHost host, AnimatorController controller, string name = "Figure")
    {
        var figure = host.CreateObject(name);
        HumanoidRig.Build(figure, new HumanoidProportions(), _ => null);
        figure.AddComponent<EventLog>();
        figure.AddComponent<Animator>().Controller = controller;
        return figure;
    }

    /// <summary>A still clip holding one bone at one pitch.</summary>
    public static AnimationClip Hold(string name, string bone, float pitch, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate(bone, 0f, pitch);

    /// <summary>The pitch (degrees about x) of a bone's local rotation.</summary>
    public static float Pitch(Transform bone)
    {
        var q = bone.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * MathEx.Rad2Deg;
    }

    public static Transform Bone(SceneObject figure, string bone) =>
        figure.Transform.Descendants().First(t => t.SceneObject.Name == bone);
}

/// <summary>Records the animation events it receives, with the frame they came in.</summary>
internal sealed class EventLog : Component
{
    public List<string> Calls { get; } = new();

    public List<long> Frames { get; } = new();

    private void Note(string what)
    {
        Calls.Add(what);
        Frames.Add(Host.Time.FrameCount);
    }

    private void footStep() => Note(nameof(footStep));
    private void OnReload() => Note(nameof(OnReload));
    private void landing() => Note(nameof(landing));
    private void Tagged(string tag) => Note("Tagged:" + tag);

    private System.Collections.IEnumerator GetInCar()
    {
        Note("GetInCar.begin");
        yield return Wait.Seconds(0.1f);
        Note("GetInCar.end");
    }

    private void DisableAnimator()
    {
        Note(nameof(DisableAnimator));
        GetComponent<Animator>()!.Enabled = false;
    }
}

/// <summary>Takes root motion the way a character mover would: remembers it and moves along x only.</summary>
internal sealed class RootTaker : Component, IAnimatorMoveHandler
{
    public Vector3 Taken;

    public void OnAnimatorMove(Animator animator) => Taken += animator.DeltaPosition;
}
