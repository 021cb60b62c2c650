using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Rendering;

/// <summary>A view into the world, drawn in order of <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Tag of the camera <see cref="Main"/> prefers.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// The angle actually drawn: <see cref="FieldOfView"/> widened or narrowed by the player's setting
    /// (<see cref="RenderSettings.FieldOfViewScale"/>), kept inside 1..170 degrees. Game code keeps reading and
    /// writing <see cref="FieldOfView"/>, so scopes and the plain view keep their own values.
    /// </summary>
    public float DrawnFieldOfView
    {
        get
        {
            var scale = Host.Rendering.Settings.FieldOfViewScale;
            return Math.Clamp(FieldOfView * (float.IsFinite(scale) && scale > 0f ? scale : 1f), 1f, 170f);
        }
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public int Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color Background { get; set; } = new(40, 44, 52);

    /// <summary>Draws into this texture instead of the screen (the map camera).</summary>
    public RenderTexture? Target { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>Per-layer draw distances; 0 means the far clip plane.</summary>
    public float[] LayerCullDistances { get; } = new float[32];

    /// <summary>Part of the screen drawn to, in fractions (x, y, width, height; y from the top).</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    internal override void EngineEnable() => Host.Rendering.Add(this);

    internal override void EngineDisable() => Host.Rendering.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera" (else the first enabled screen camera) of the current game.</summary>
    public static Camera? Main => GameHost.Current?.Rendering.MainCamera;

    public int PixelWidth => Target?.Width ?? (int)(Host.App.ScreenWidth * Viewport.Z);

    public int PixelHeight => Target?.Height ?? (int)(Host.App.ScreenHeight * Viewport.W);

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 16f / 9f;

    /// <summary>A ray from the camera through a pixel of its view (y from the top).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var w = Math.Max(1, PixelWidth);
        var h = Math.Max(1, PixelHeight);
        var nx = pixel.X / w * 2f - 1f;
        var ny = 1f - pixel.Y / h * 2f;
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0), rotation);
            return new Ray(origin, Transform.Forward);
        }
        var tan = MathF.Tan(DrawnFieldOfView * 0.5f * MathEx.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tan * Aspect, ny * tan, 1f));
        return new Ray(Transform.Position, Vector3.Transform(local, rotation));
    }

    /// <summary>Where a world point lands on this camera's view, in pixels (y from the top); z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var w = Math.Max(1, PixelWidth);
        var h = Math.Max(1, PixelHeight);
        float nx, ny;
        if (Orthographic)
        {
            nx = local.X / (OrthographicSize * Aspect);
            ny = local.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(DrawnFieldOfView * 0.5f * MathEx.Deg2Rad);
            var z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * tan * Aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, local.Z);
    }
}
