using System.Numerics;
using Islefall.Platform.Animation;

namespace Islefall.Content.Animation;

/// <summary>
/// A key pose written as Euler angles per bone (degrees, relative to the bind pose) and a hips offset. Poses
/// combine and mirror, so a clip is a handful of readable key poses.
/// </summary>
internal sealed class Pose
{
    private const string Left = "Left";
    private const string Right = "Right";

    public Dictionary<string, Vector3> Angles { get; } = new(StringComparer.Ordinal);

    /// <summary>Offset of the hips from where they stand, metres.</summary>
    public Vector3 Lift { get; private set; }

    public Pose Set(string bone, float x, float y = 0f, float z = 0f)
    {
        Angles[bone] = new Vector3(x, y, z);
        return this;
    }

    public Pose Set(string bone, Vector3 euler)
    {
        Angles[bone] = Signed(euler);
        return this;
    }

    /// <summary>Angles in (−180, 180], so poses add and blend the short way.</summary>
    private static Vector3 Signed(Vector3 e) => new(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));

    private static float Wrap(float a) => a > 180f ? a - 360f : a;

    public Pose Raise(float x, float y, float z)
    {
        Lift = new Vector3(x, y, z);
        return this;
    }

    /// <summary>This pose with <paramref name="over"/>'s bones written on top.</summary>
    public Pose With(Pose over)
    {
        var p = Copy();
        foreach (var (bone, a) in over.Angles) p.Angles[bone] = a;
        if (over.Lift != Vector3.Zero) p.Lift = over.Lift;
        return p;
    }

    /// <summary>This pose with <paramref name="delta"/>'s angles and offset added (for layering a gait on a stance).</summary>
    public Pose Plus(Pose delta)
    {
        var p = Copy();
        foreach (var (bone, a) in delta.Angles) p.Angles[bone] = p.Angles.GetValueOrDefault(bone) + a;
        p.Lift += delta.Lift;
        return p;
    }

    public Pose Copy()
    {
        var p = new Pose { Lift = Lift };
        foreach (var (bone, a) in Angles) p.Angles[bone] = a;
        return p;
    }

    /// <summary>The pose reflected left for right.</summary>
    public Pose Mirror()
    {
        var p = new Pose { Lift = new Vector3(-Lift.X, Lift.Y, Lift.Z) };
        foreach (var (bone, a) in Angles)
        {
            var other = bone.StartsWith(Left, StringComparison.Ordinal) ? Right + bone[Left.Length..]
                : bone.StartsWith(Right, StringComparison.Ordinal) ? Left + bone[Right.Length..]
                : bone;
            p.Angles[other] = new Vector3(a.X, -a.Y, -a.Z);
        }
        return p;
    }

    /// <summary>Builds a clip from key poses; a bone missing from a key holds the bind pose there.</summary>
    public static AnimationClip Clip(string name, float length, bool loop, params (float Time, Pose Pose)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var bones = keys.SelectMany(k => k.Pose.Angles.Keys).Distinct().ToList();
        var lifts = keys.Any(k => k.Pose.Lift != Vector3.Zero);
        foreach (var (time, pose) in keys)
        {
            var t = Math.Clamp(time, 0f, length);
            foreach (var bone in bones) clip.Rotate(bone, t, pose.Angles.GetValueOrDefault(bone));
            if (lifts) clip.Move(HumanBones.Hips, t, pose.Lift);
        }
        return clip;
    }
}
