using Islefall.Platform.Animation;

namespace Islefall.Game.Character;

/// <summary>What the state dump shows of the local character.</summary>
public sealed record CharacterSnapshot(
    string Name,
    float[] Position,
    float Yaw,
    bool Grounded,
    bool RootMotion,
    bool Crouch,
    bool AtWall,
    bool AutoMove,
    float Health,
    float Gravity,
    float Speed,
    float Strafe,
    float AimHeight,
    float CameraYaw,
    float CameraPitch,
    float CameraDistance);
