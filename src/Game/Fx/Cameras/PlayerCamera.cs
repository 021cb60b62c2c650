using System.Numerics;
using Islefall.Game.Account;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

/// <summary>The scene camera that circles the plane before the jump and, online, the watched player after death.</summary>
public sealed class PlayerCamera : Component
{
    /// <summary>Pitch limits of the circling camera.</summary>
    public const float MinPitch = -70f, MaxPitch = 30f;

    /// <summary>Gain of the touch axes on top of the sensitivity settings.</summary>
    public const float AxisGain = 2.6f * 1.2f;

    /// <summary>The frame time the gain was tuned at: the turn per unit of axis is what it was at 60 frames a second.</summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>The far clip plane of the legacy mode.</summary>
    public const float LegacyFarClip = 250f;

    public static PlayerCamera? Instance => Instances.Get<PlayerCamera>();

    /// <summary>
    /// Offset from the target along the turned forward axis; positive with the starting pitch of −40 puts the
    /// camera above the plane looking down past it at the island (negative would look up at its belly).
    /// </summary>
    public float distance = 30f;

    /// <summary>What the camera circles: the plane, or a watched player.</summary>
    public Transform? target;

    public Transform? camOrigin;
    public float turnSpeed;
    public float x, y;

    /// <summary>Aim sensitivity from the profile.</summary>
    public float lingMin = 0.5f;

    public float tempDist;
    public Vector3 wallHitPos;
    public float distanceMax = 6f;

    /// <summary>Not used.</summary>
    public Camera? mainCamera;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        turnSpeed = Host.Settings.GetFloat(ProfileKeys.TurnSpeed, ProfileKeys.DefaultTurnSpeed);
        lingMin = Host.Settings.GetFloat(ProfileKeys.LingMin, ProfileKeys.DefaultLingMin);
        x = 250f;
        y = -40f;
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    protected override void LateUpdate()
    {
        var input = Host.Input;
        // The pointer's axes already measure this frame's motion: no frame time, or the turn would depend on the frame rate.
        var step = ReferenceFrameTime * lingMin * turnSpeed * AxisGain;
        x += step * input.Axis(InputAxes.TouchHorizontal);
        y = Math.Clamp(y + step * input.Axis(InputAxes.TouchVertical), MinPitch, MaxPitch);
        if (target == null) return;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 0f, distance), MathEx.Euler(y, x, 0f));
        Transform.LookAt(target);
    }

    /// <summary>The legacy mode draws less far.</summary>
    public void SetClippingPlanesFar()
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.FarClip = LegacyFarClip;
    }
}
