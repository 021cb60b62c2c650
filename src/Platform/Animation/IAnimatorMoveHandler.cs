using System.Numerics;

namespace Islefall.Platform.Animation;

/// <summary>A component on the animator's object that takes the root motion instead of the transform (a character mover).</summary>
public interface IAnimatorMoveHandler
{
    /// <summary>Called each frame root motion is on; read <see cref="Animator.DeltaPosition"/> and <see cref="Animator.DeltaRotation"/>.</summary>
    void OnAnimatorMove(Animator animator);
}
