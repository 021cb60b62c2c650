using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>What a state plays: a clip, or a blend of clips by parameters.</summary>
public abstract class Motion
{
    internal abstract float EffectiveLength(Animator animator);

    internal abstract bool Loops { get; }

    /// <summary>Adds this motion's pose at <paramref name="normalizedTime"/> with <paramref name="weight"/>.</summary>
    internal abstract void Evaluate(Animator animator, float normalizedTime, float weight, PoseBuffer pose, ref RootMotion root);

    /// <summary>The clip whose events play: the one with the largest weight.</summary>
    internal abstract AnimationClip? Dominant(Animator animator);
}
