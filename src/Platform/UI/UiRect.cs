using System.Numerics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (fractions of the parent, y from
/// the top), a pivot, an offset and a size in reference units. Anchors that differ stretch the element.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size in reference units, added to the stretched anchor span.</summary>
    public Vector2 Size { get; set; } = new(100, 30);

    /// <summary>Rotation in degrees about the pivot (marks that point somewhere).</summary>
    public float Rotation { get; set; }

    /// <summary>Where the element was laid out in the last frame, in screen pixels.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Anchors all four corners to the parent's (fills it), inset by <paramref name="inset"/>.</summary>
    public UiRect Fill(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors to one point of the parent (fractions, y from the top) and places by that point.</summary>
    public UiRect At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }
}
