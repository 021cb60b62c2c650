using System.Collections;
using System.Numerics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Animator triggers of the two ways up from the ground.</summary>
    public const string GetUpFaceDownTrigger = "GetUpFaceDown", GetUpFaceUpTrigger = "GetUpFaceUp";

    /// <summary>Seconds lying limp, then seconds of the getting-up animation before control returns.</summary>
    public const float RagdollLieTime = 2.5f, GetUpTime = 2f;

    /// <summary>Push per unit of speed given to every ragdoll body.</summary>
    public const float RagdollPush = 20f;

    /// <summary>How far below the spine the character stands up, and the reach of the face-down test.</summary>
    public const float GetUpDrop = 0.2f, FaceDownReach = 1f;

    /// <summary>
    /// The body goes limp and is thrown forward at <paramref name="currentSpeed"/>: off any mount, no animator and
    /// no capsule, every ragdoll body free. It gets up by itself 4.5 s later.
    /// </summary>
    public void TurnToRagdoll(float currentSpeed)
    {
        Transform.SetParent(null);
        PlaceHands(null, null, false);
        if (_getOnBike) LeaveBikeOnDeath();
        _getOnBike = false;
        SetOnBike(false);
        if (_animator != null) _animator.Enabled = false;
        TurnOffCollider();
        var push = Transform.Forward * currentSpeed * RagdollPush;
        SetRagdoll(true);
        foreach (var body in rigidBodies) body.AddForce(push);
        ShareRagdoll(true, push);
        currBike = null;
        curBikeControl = null;
        StartRoutine(GetUp());
    }

    /// <summary>Stands up where the spine came to rest, face down or up, and takes control again.</summary>
    public IEnumerator GetUp()
    {
        yield return Wait.Seconds(RagdollLieTime);
        var spine = PLayerSpine?.Transform;
        if (_animator is { Enabled: false } && spine != null)
            faceDown = Host.Physics.Raycast(spine.Position, spine.Up, FaceDownReach);
        if (spine != null)
        {
            var spineAt = spine.Position;
            var yaw = MathEx.ToEuler(spine.Rotation).Y;
            Transform.Position = spineAt - new Vector3(0f, GetUpDrop, 0f);
            Transform.Rotation = MathEx.Euler(0f, yaw + 90f, 0f);
        }
        _animator?.SetTrigger(faceDown ? GetUpFaceDownTrigger : GetUpFaceUpTrigger);
        if (_animator != null) _animator.Enabled = true;
        yield return Wait.Seconds(GetUpTime);
        TurnOnCollider();
        SetRagdoll(false);
        ShareRagdoll(false, Vector3.Zero);
    }

    private void SetRagdoll(bool limp)
    {
        foreach (var c in ragDallColliders) c.Enabled = limp;
        foreach (var body in rigidBodies) body.IsKinematic = !limp;
    }

    /// <summary>Online: the other copies take the same ragdoll state and push (the network view's own file).</summary>
    partial void ShareRagdoll(bool limp, Vector3 push);
}
