using System.Numerics;

namespace Islefall.Game.Services;

/// <summary>
/// A synchronised state of one view: position, rotation and up to 16 extra values (animation parameters,
/// speeds). Remote states are interpolated: values linearly, so a bool sent as 0/1 reads back rounded.
/// </summary>
public readonly record struct ViewState(Vector3 Position, Quaternion Rotation, float[]? Values = null);
