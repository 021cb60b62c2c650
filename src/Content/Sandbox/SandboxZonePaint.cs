/*
 * Counts colliders entering and leaving the trigger and repaints the object's material after each
 * change.
 */
using System.Numerics;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Sandbox;

/// <summary>Tints the trigger volume green while anything is inside it, white otherwise.</summary>
internal sealed class SandboxZonePaint : Component
{
    private static readonly Color Empty = new(255, 255, 255, 90);
    private static readonly Color Occupied = new(40, 220, 80, 140);

    private int _inside;

    public int Inside => _inside;

    /// <summary>
    /// Paints once at the start, so the zone has its empty tint before anything touches it.
    /// </summary>
    protected override void Start() => Paint();

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        Paint();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Held at zero so that an exit without a counted enter can't make the next enter go
        // unnoticed.
        _inside = Math.Max(0, _inside - 1);
        Paint();
    }

    private void Paint()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Material.Tint = _inside > 0 ? Occupied : Empty;
    }
}
