using System.Numerics;
using Islefall.Game.Account;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

/// <summary>A free orbit camera that scenes can use: circles its target at a fixed offset.</summary>
public sealed class SeeCamera : Component
{
    public static SeeCamera? Instance => Instances.Get<SeeCamera>();

    /// <summary>Offset from the target in the camera's orbit frame.</summary>
    public Vector3 distance = new(0f, 0f, -10f);

    public Transform? target;
    public float turnSpeed;
    public float x, y;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        turnSpeed = Host.Settings.GetFloat(ProfileKeys.TurnSpeed, ProfileKeys.DefaultTurnSpeed);
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    protected override void LateUpdate()
    {
        var input = Host.Input;
        x += input.Axis(InputAxes.TouchHorizontal) * turnSpeed * Time.DeltaTime;
        y = Math.Clamp(y + input.Axis(InputAxes.TouchVertical) * turnSpeed * Time.DeltaTime, PlayerCamera.MinPitch, PlayerCamera.MaxPitch);
        if (target == null) return;
        Transform.Position = target.Position + Vector3.Transform(distance, MathEx.Euler(y, x, 0f));
        Transform.LookAt(target);
    }
}
