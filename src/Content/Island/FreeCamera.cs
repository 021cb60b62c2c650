using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// Flies the camera it sits on: W/S forward and back, A/D sideways, E/Q (or Space/Ctrl) up and down, Shift
/// faster; the mouse turns the view while the right button is held, or always when the pointer is locked.
/// </summary>
public sealed class FreeCamera : Component
{
    /// <summary>Metres per second; Shift multiplies by <see cref="FastFactor"/>.</summary>
    public float Speed { get; set; } = 40f;

    public float FastFactor { get; set; } = 6f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float Sensitivity { get; set; } = 0.15f;

    private float _yaw;
    private float _pitch;

    /// <summary>
    /// From now on, every scene that loads gets a free camera on its main camera (one is created when the scene
    /// has none). The program calls this once for <c>--free-camera</c>.
    /// </summary>
    public static void Attach(GameHost host) => host.Scenes.Loaded += _ => AttachToMainCamera(host);

    /// <summary>Adds a free camera to the current main camera, or to a new one; returns it.</summary>
    public static FreeCamera AttachToMainCamera(GameHost host)
    {
        var camera = host.Rendering.MainCamera;
        if (camera == null)
        {
            var o = host.CreateObject(IslandObjectNames.MainCamera);
            o.Tag = Camera.MainCameraTag;
            camera = o.AddComponent<Camera>();
            camera.FarClip = 1200f;
        }
        return camera.SceneObject.GetComponent<FreeCamera>() ?? camera.SceneObject.AddComponent<FreeCamera>();
    }

    protected override void Start()
    {
        var euler = MathEx.ToEuler(Transform.Rotation);
        _yaw = euler.Y;
        _pitch = euler.X > 180f ? euler.X - 360f : euler.X;
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (input.KeyHeld(Key.MouseRight) || Host.App.PointerLocked)
        {
            var delta = input.PointerDelta;
            _yaw += delta.X * Sensitivity;
            _pitch = Math.Clamp(_pitch + delta.Y * Sensitivity, -89f, 89f);
        }
        Transform.Rotation = MathEx.Euler(_pitch, _yaw, 0f);
        var move = Vector3.Zero;
        if (input.KeyHeld(Key.W)) move += Vector3.UnitZ;
        if (input.KeyHeld(Key.S)) move -= Vector3.UnitZ;
        if (input.KeyHeld(Key.D)) move += Vector3.UnitX;
        if (input.KeyHeld(Key.A)) move -= Vector3.UnitX;
        var world = Vector3.Transform(move, Transform.Rotation);
        if (input.KeyHeld(Key.E) || input.KeyHeld(Key.Space)) world += Vector3.UnitY;
        if (input.KeyHeld(Key.Q) || input.KeyHeld(Key.LeftControl)) world -= Vector3.UnitY;
        if (world.LengthSquared() < 1e-6f) return;
        var speed = Speed * (input.KeyHeld(Key.LeftShift) ? FastFactor : 1f);
        // Unscaled: the free camera keeps flying while the game is paused.
        Transform.Position += Vector3.Normalize(world) * speed * Time.UnscaledDeltaTime;
    }
}
