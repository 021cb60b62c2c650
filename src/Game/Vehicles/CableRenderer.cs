using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>A cable drawn between two points of a model (the motorbike's brake line), following them every frame.</summary>
public sealed class CableRenderer : Component
{
    /// <summary>The line that draws the cable; its object's own when left unset.</summary>
    public LineRenderer? cable;

    public Transform? cableStart;

    public Transform? cableEnd;

    protected override void Start()
    {
        cable ??= GetComponent<LineRenderer>();
        if (cable != null && cable.PointCount < 2) cable.PointCount = 2;
        Follow();
    }

    // After the frame's motion, so the cable meets the parts where they are drawn.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (cable == null || cableStart == null || cableEnd == null) return;
        cable.SetPoint(0, cableStart.Position);
        cable.SetPoint(1, cableEnd.Position);
    }
}
