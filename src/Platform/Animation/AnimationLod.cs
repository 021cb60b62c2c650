using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Animation;

/// <summary>
/// How often an animator that allows it (<see cref="Animator.LevelOfDetail"/>) is posed: every frame near the main
/// camera, every few frames farther out, and behind the camera at a low rate or not at all. Its states, times,
/// transitions and events advance every frame whatever the rate, so only the bones lag. The decision reads only
/// the camera's pose, the animator's position, the frame count and the component id, never measured time, so a
/// seeded match plays the same way every run.
/// </summary>
public sealed class AnimationLod
{
    /// <summary>Off: every animator is posed every frame.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Within this many metres of the camera, and seen, an animator is posed every frame.</summary>
    public float NearDistance { get; set; } = 25f;

    /// <summary>Seen within this distance: every second frame; beyond it, up to <see cref="FarDistance"/>, every fourth.</summary>
    public float MidDistance { get; set; } = 50f;

    /// <summary>Seen beyond this distance: every eighth frame.</summary>
    public float FarDistance { get; set; } = 100f;

    /// <summary>Behind the camera but this close, still every frame: a turn of the camera shows it at once.</summary>
    public float CloseDistance { get; set; } = 6f;

    /// <summary>Degrees added around the camera's view, so a character at its edge counts as seen.</summary>
    public float ViewMargin { get; set; } = 15f;

    /// <summary>
    /// Frames between poses: 1 every frame, 0 not posed at all (unseen and beyond <see cref="NearDistance"/>).
    /// </summary>
    public int IntervalFor(float distance, bool seen)
    {
        if (!seen) return distance < CloseDistance ? 1 : distance < NearDistance ? 4 : 0;
        return distance < NearDistance ? 1 : distance < MidDistance ? 2 : distance < FarDistance ? 4 : 8;
    }

    /// <summary>
    /// Whether an animator with this interval is posed on this frame. The phase (its component id) spreads
    /// animators with the same interval over the frames instead of posing them all on the same one.
    /// </summary>
    public static bool IsPoseFrame(int interval, long frame, int phase) =>
        interval == 1 || interval > 1 && (frame + phase) % interval == 0;

    /// <summary>The camera's pose for this frame's decisions; null when there is no camera to judge by.</summary>
    public Viewer? ViewerOf(Camera? camera)
    {
        if (!Enabled || camera == null || !camera.IsActiveAndEnabled) return null;
        var t = camera.Transform;
        if (camera.Orthographic) return new Viewer(t.Position, t.Forward, -1f);
        // The view's corner ray, widened by the margin, bounds what the camera shows.
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * camera.Aspect;
        var half = MathF.Atan(MathF.Sqrt(tanV * tanV + tanH * tanH)) + ViewMargin * MathF.PI / 180f;
        return new Viewer(t.Position, t.Forward, half >= MathF.PI ? -1f : MathF.Cos(half));
    }

    /// <summary>Frames between poses of something at <paramref name="position"/> as seen by <paramref name="viewer"/>.</summary>
    public int IntervalFor(Viewer viewer, Vector3 position)
    {
        var d = position - viewer.Position;
        var distance = d.Length();
        var seen = distance < 1e-3f || Vector3.Dot(d / distance, viewer.Forward) >= viewer.CosHalfAngle;
        return IntervalFor(distance, seen);
    }

    /// <summary>Where the camera stands and looks, and the cosine of the half angle it sees (-1: everything).</summary>
    public readonly record struct Viewer(Vector3 Position, Vector3 Forward, float CosHalfAngle);
}
