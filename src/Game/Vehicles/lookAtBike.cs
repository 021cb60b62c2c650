using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>Turns a bone to look at a target (the handlebar, the rider's head), with an extra turn.</summary>
public sealed class lookAtBike : Component
{
    public Transform? boneToRotate;
    public float OffsetX, OffsetY, OffsetZ;
    public Transform? objToLook;

    /// <summary>Not used.</summary>
    public float rotSpeed = 2f;

    /// <summary>Not used.</summary>
    public Vector3 localPos;

    protected override void LateUpdate()
    {
        if (boneToRotate == null || objToLook == null) return;
        var to = objToLook.Position - boneToRotate.Position;
        if (to.LengthSquared() < 1e-8f) return;
        boneToRotate.Rotation = MathEx.LookRotation(Vector3.Normalize(to), objToLook.Right);
        boneToRotate.Rotate(new Vector3(boneToRotate.LocalRotation.X + OffsetX, OffsetY, OffsetZ));
    }
}
