using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Animation;

/// <summary>
/// A keyframed pose sequence: per bone, rotations relative to the bind pose and position offsets, with
/// events at clip times and the root velocity the clip stands for (what moves a character driven by it).
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    /// <summary>An empty clip of a length in seconds; add keys and events.</summary>
    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at playback speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping clip wraps; a clip that does not loop holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Velocity of the root in the object's own space, metres per second at speed 1.</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Turn of the root about its up axis, degrees per second at speed 1.</summary>
    public float RootTurnSpeed { get; set; }

    /// <summary>The keyed bones.</summary>
    public IReadOnlyList<BoneTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track of <paramref name="bone"/>, created on first use.</summary>
    public BoneTrack Track(string bone)
    {
        foreach (var t in _tracks) if (t.Bone == bone) return t;
        var track = new BoneTrack(bone);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Keys a rotation (Euler degrees, relative to the bind pose) of a bone at a time.</summary>
    public AnimationClip Rotate(string bone, float time, Vector3 eulerDegrees)
    {
        Track(bone).AddRotation(time, MathEx.Euler(eulerDegrees));
        return this;
    }

    /// <inheritdoc cref="Rotate(string,float,Vector3)"/>
    public AnimationClip Rotate(string bone, float time, float x, float y = 0f, float z = 0f) => Rotate(bone, time, new Vector3(x, y, z));

    /// <summary>Keys a position offset from the bind pose of a bone at a time.</summary>
    public AnimationClip Move(string bone, float time, Vector3 offset)
    {
        Track(bone).AddPosition(time, offset);
        return this;
    }

    /// <summary>Adds an event; times outside the clip are clamped into it.</summary>
    public AnimationClip AddEvent(float time, string function, object? argument = null)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), function, argument);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    internal override float EffectiveLength(Animator animator) => Length;

    internal override bool Loops => Loop;

    internal override void Evaluate(Animator animator, float normalizedTime, float weight, PoseBuffer pose, ref RootMotion root)
    {
        if (weight <= 0f) return;
        var time = ClipTime(normalizedTime);
        pose.AddIdentity(weight);
        foreach (var track in _tracks)
        {
            var slot = animator.SlotOf(track.BoneId);
            if (slot < 0) continue;
            track.Sample(time, Length, Loop, out var rot, out var pos, out var hasRot, out var hasPos);
            if (hasRot) pose.AddRotation(slot, rot, weight);
            if (hasPos) pose.AddPosition(slot, pos, weight);
        }
        root.Velocity += RootVelocity * weight;
        root.TurnSpeed += RootTurnSpeed * weight;
    }

    internal override AnimationClip? Dominant(Animator animator) => this;

    /// <summary>Clip seconds at a normalized time: wrapped for loops, clamped otherwise.</summary>
    internal float ClipTime(float normalizedTime)
    {
        if (Loop)
        {
            var f = normalizedTime - MathF.Floor(normalizedTime);
            return f * Length;
        }
        return Math.Clamp(normalizedTime, 0f, 1f) * Length;
    }
}
