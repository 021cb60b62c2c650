/*
 * Points the look-at target of the Animator on the same object at the main camera's current
 * position on each IK callback, so the gaze follows a moving camera.
 */
using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

/// <summary>Turns the figure's head toward the camera in the IK pass.</summary>
internal sealed class LookAtCamera : Component
{
    protected override void OnAnimatorIK(int layer)
    {
        var camera = Camera.Main;
        var animator = GetComponent<Animator>();
        // With no main camera or no Animator the pose stays as it is.
        if (camera == null || animator == null) return;
        animator.SetLookAtPosition(camera.Transform.Position);
        animator.SetLookAtWeight(1f, 0.2f, 1f, 1f, 0.6f);
    }
}
