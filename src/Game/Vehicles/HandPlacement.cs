/*
 * Pins a character's hands to two transforms through inverse kinematics. SetTargets stores the
 * targets and the switch, and OnAnimatorIK reads their current pose on each IK pass, so a moving
 * target is followed without another call.
 */
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>Hand IK on the character: while on, both hands reach their targets (a handlebar, a glider bar).</summary>
public sealed class HandPlacement : Component
{
    public Animator? _anim;
    public Transform? LeftHandPos, RightHandPos;

    /// <summary>Not used.</summary>
    public Transform? CamLookAt;

    public bool handIk;

    protected override void Start() => _anim = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layer)
    {
        if (_anim == null || !handIk) return;
        Reach(IKGoal.LeftHand, LeftHandPos);
        Reach(IKGoal.RightHand, RightHandPos);
    }

    private void Reach(IKGoal goal, Transform? target)
    {
        // A missing target skips only this hand; the other is still placed.
        if (_anim == null || target == null) return;
        _anim.SetIKPositionWeight(goal, 1f);
        _anim.SetIKRotationWeight(goal, 1f);
        _anim.SetIKPosition(goal, target.Position);
        _anim.SetIKRotation(goal, target.Rotation);
    }

    /// <summary>Switches the hands on targets, or off.</summary>
    public void SetTargets(Transform? left, Transform? right, bool on)
    {
        LeftHandPos = left;
        RightHandPos = right;
        handIk = on;
        // With handIk false, OnAnimatorIK returns before it touches the weights, so the 1s set by
        // Reach have to be cleared here.
        if (on || _anim == null) return;
        _anim.SetIKPositionWeight(IKGoal.LeftHand, 0f);
        _anim.SetIKRotationWeight(IKGoal.LeftHand, 0f);
        _anim.SetIKPositionWeight(IKGoal.RightHand, 0f);
        _anim.SetIKRotationWeight(IKGoal.RightHand, 0f);
    }
}
