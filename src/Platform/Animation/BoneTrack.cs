using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>The keys of one bone in a clip.</summary>
public sealed class BoneTrack
{
    private readonly List<(float Time, Quaternion Value)> _rotations = new();
    private readonly List<(float Time, Vector3 Value)> _positions = new();

    internal BoneTrack(string bone)
    {
        Bone = bone;
        BoneId = BoneIds.Of(bone);
    }

    public string Bone { get; }

    internal int BoneId { get; }

    public int RotationKeyCount => _rotations.Count;

    public int PositionKeyCount => _positions.Count;

    internal void AddRotation(float time, Quaternion q)
    {
        var i = Insert(_rotations, time);
        if (i < _rotations.Count && _rotations[i].Time == time) _rotations[i] = (time, q);
        else _rotations.Insert(i, (time, q));
    }

    internal void AddPosition(float time, Vector3 p)
    {
        var i = Insert(_positions, time);
        if (i < _positions.Count && _positions[i].Time == time) _positions[i] = (time, p);
        else _positions.Insert(i, (time, p));
    }

    private static int Insert<T>(List<(float Time, T Value)> keys, float time)
    {
        var i = 0;
        while (i < keys.Count && keys[i].Time < time) i++;
        return i;
    }

    internal void Sample(float time, float length, bool loop, out Quaternion rotation, out Vector3 position, out bool hasRotation, out bool hasPosition)
    {
        hasRotation = _rotations.Count > 0;
        hasPosition = _positions.Count > 0;
        rotation = Quaternion.Identity;
        position = Vector3.Zero;
        if (hasRotation)
        {
            Locate(_rotations, time, length, loop, out var a, out var b, out var t);
            // Keys are close together, so a normalized lerp is as good as a slerp and much cheaper.
            rotation = t <= 0f ? _rotations[a].Value : Quaternion.Lerp(_rotations[a].Value, _rotations[b].Value, t);
        }
        if (hasPosition)
        {
            Locate(_positions, time, length, loop, out var a, out var b, out var t);
            position = Vector3.Lerp(_positions[a].Value, _positions[b].Value, t);
        }
    }

    /// <summary>The two keys around <paramref name="time"/> and the fraction between them; a loop joins the last key to the first.</summary>
    private static void Locate<T>(List<(float Time, T Value)> keys, float time, float length, bool loop, out int a, out int b, out float t)
    {
        var n = keys.Count;
        if (n == 1 || time <= keys[0].Time && !loop) { a = b = 0; t = 0f; return; }
        var i = 0;
        while (i < n && keys[i].Time <= time) i++;
        if (i == 0)
        {
            // Before the first key of a loop: between the last key (one length earlier) and the first.
            a = n - 1; b = 0;
            var span = keys[0].Time + length - keys[n - 1].Time;
            t = span > 0f ? (time + length - keys[n - 1].Time) / span : 0f;
            return;
        }
        if (i == n)
        {
            if (!loop) { a = b = n - 1; t = 0f; return; }
            a = n - 1; b = 0;
            var span = keys[0].Time + length - keys[n - 1].Time;
            t = span > 0f ? (time - keys[n - 1].Time) / span : 0f;
            return;
        }
        a = i - 1; b = i;
        var d = keys[b].Time - keys[a].Time;
        t = d > 0f ? (time - keys[a].Time) / d : 0f;
    }
}
