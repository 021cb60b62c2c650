using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>Where a layer is: its state's name and hash, normalized time (whole loops count up), length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string? Name, int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether the state is the one of that short name.</summary>
    public bool IsName(string name) => ShortNameHash == Animator.StringToHash(name);
}
