using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>Per-slot rotations and position offsets being accumulated with weights.</summary>
internal sealed class PoseBuffer
{
    public Quaternion[] Rotations = Array.Empty<Quaternion>();
    public Vector3[] Positions = Array.Empty<Vector3>();
    public float Weight;

    public void Resize(int slots)
    {
        if (Rotations.Length == slots) return;
        Rotations = new Quaternion[slots];
        Positions = new Vector3[slots];
    }

    public void Clear()
    {
        Array.Clear(Rotations);
        Array.Clear(Positions);
        Weight = 0f;
    }

    /// <summary>Every slot gets the bind pose with this weight; tracked bones then add their difference from it.</summary>
    public void AddIdentity(float weight)
    {
        for (var i = 0; i < Rotations.Length; i++) Rotations[i].W += weight;
        Weight += weight;
    }

    public void AddRotation(int slot, Quaternion q, float weight)
    {
        if (q.W < 0f) q = -q; // same hemisphere as the bind pose, so weighted sums do not cancel
        ref var r = ref Rotations[slot];
        r.X += q.X * weight;
        r.Y += q.Y * weight;
        r.Z += q.Z * weight;
        r.W += (q.W - 1f) * weight;
    }

    public void AddPosition(int slot, Vector3 p, float weight) => Positions[slot] += p * weight;

    /// <summary>Normalizes rotations and divides offsets by the gathered weight.</summary>
    public void Finish()
    {
        var inv = Weight > 0f ? 1f / Weight : 0f;
        for (var i = 0; i < Rotations.Length; i++)
        {
            var q = Rotations[i];
            var len = q.Length();
            Rotations[i] = len > 1e-6f ? q * (1f / len) : Quaternion.Identity;
            Positions[i] *= inv;
        }
        Weight = 1f;
    }

    /// <summary>Moves this pose toward <paramref name="other"/> by t, on the masked slots only (all when mask is null).</summary>
    public void BlendToward(PoseBuffer other, float t, bool[]? mask)
    {
        if (t <= 0f) return;
        for (var i = 0; i < Rotations.Length; i++)
        {
            if (mask != null && !mask[i]) continue;
            if (t >= 1f)
            {
                Rotations[i] = other.Rotations[i];
                Positions[i] = other.Positions[i];
                continue;
            }
            var a = Rotations[i];
            var b = other.Rotations[i];
            if (Quaternion.Dot(a, b) < 0f) b = -b;
            Rotations[i] = Quaternion.Normalize(Quaternion.Lerp(a, b, t));
            Positions[i] = Vector3.Lerp(Positions[i], other.Positions[i], t);
        }
    }

    public void CopyFrom(PoseBuffer other)
    {
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        Array.Copy(other.Positions, Positions, Positions.Length);
        Weight = other.Weight;
    }
}
