using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

/// <summary>
/// Moves the camera from stop to stop. The tour steps by frames at a nominal 60 per second, so a recording
/// of a given number of frames sees the same stops on any machine.
/// </summary>
internal sealed class ShowroomTour : Component
{
    private const float FramesPerSecond = 60f;
    private const float Hold = 3f;
    private const float Move = 0.75f;

    public List<(Vector3 Eye, Vector3 Target)> Stops { get; } = new();

    protected override void LateUpdate()
    {
        if (Stops.Count == 0) return;
        var t = Time.FrameCount / FramesPerSecond;
        var leg = Hold + Move;
        var index = (int)(t / leg) % Stops.Count;
        var into = t % leg;
        var from = Stops[(index + Stops.Count - 1) % Stops.Count];
        var to = Stops[index];
        var k = into >= Move ? 1f : SmoothStep(into / Move);
        var eye = Vector3.Lerp(from.Eye, to.Eye, k);
        var target = Vector3.Lerp(from.Target, to.Target, k);
        Transform.Position = eye;
        Transform.Rotation = MathEx.LookRotation(target - eye);
    }

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);
}
