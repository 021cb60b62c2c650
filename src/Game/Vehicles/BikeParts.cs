using System.Numerics;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>The front fork follows the front wheel's depth.</summary>
public sealed class FrontWing : Component
{
    public Transform? frontWheel;
    public Transform? FrontFork;

    /// <summary>Last front-wheel depth offset.</summary>
    public float Zpos;

    private float _forkRest;
    private bool _rested;

    /// <summary>
    /// The fork copies the wheel's depth from where it stood at first: adding the depth every frame would let
    /// the fork drift away whenever the wheel's depth is not 0.
    /// </summary>
    protected override void Update()
    {
        if (frontWheel == null || FrontFork == null) return;
        if (!_rested)
        {
            _forkRest = FrontFork.LocalPosition.Z - frontWheel.LocalPosition.Z;
            _rested = true;
        }
        Zpos = frontWheel.LocalPosition.Z;
        var p = FrontFork.LocalPosition;
        FrontFork.LocalPosition = new Vector3(p.X, p.Y, _forkRest + Zpos);
    }
}

/// <summary>The chain follows the rear suspension: twice the rear wheel's height.</summary>
public sealed class Chain : Component
{
    public Transform? rearWheel;
    public Transform? chain;

    /// <summary>Last rear-wheel height offset.</summary>
    public float Ypos;

    protected override void FixedUpdate()
    {
        if (rearWheel == null || chain == null) return;
        Ypos = rearWheel.LocalPosition.Y;
        var p = chain.LocalPosition;
        chain.LocalPosition = new Vector3(p.X, 2f * Ypos, p.Z);
    }
}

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
