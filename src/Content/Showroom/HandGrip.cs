using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

/// <summary>Holds the hands on two points (a handlebar, a glider's bar) in the IK pass.</summary>
internal sealed class HandGrip : Component
{
    public Transform? Left { get; set; }

    public Transform? Right { get; set; }

    protected override void OnAnimatorIK(int layer)
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        foreach (var (goal, point) in new[] { (IKGoal.LeftHand, Left), (IKGoal.RightHand, Right) })
        {
            if (point == null) continue;
            animator.SetIKPosition(goal, point.Position);
            animator.SetIKPositionWeight(goal, 1f);
        }
    }
}
