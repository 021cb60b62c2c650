using System.Numerics;

namespace Islefall.Platform;

/// <summary>A rectangle in screen pixels (y from the top).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;
}

/// <summary>
/// The root of an interface drawn over the cameras. Layouts are authored for a 1280x720 reference screen;
/// the canvas scales them to the window so that the reference area always fits.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference unit, set at each layout.</summary>
    public float Scale { get; internal set; } = 1f;

    internal override void EngineEnable() => Host.Ui.Add(this);

    internal override void EngineDisable() => Host.Ui.Remove(this);
}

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

/// <summary>Something drawn in an interface: a coloured element that may catch the pointer.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, so clicks do not fall through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>A rectangle, optionally rounded, textured and partly filled (bars, cool-down dials).</summary>
public sealed class UiImage : UiGraphic
{
    public Texture? Texture { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>0 to 1: how much of the element is drawn.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    public Color? Outline { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    /// <summary>Shows a camera's picture (the map) instead of a colour or texture.</summary>
    public RenderTexture? Source { get; set; }

    /// <summary>Draws an ellipse inside the rectangle.</summary>
    public bool Ellipse { get; set; }
}

public enum TextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>Text with optional <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;b&gt;</c> tags.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";

    /// <summary>Size in reference units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Draws a soft dark shadow for reading over the world.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Breaks lines at the element's width.</summary>
    public bool Wrap { get; set; }
}

/// <summary>
/// A clickable element. It tints its image when hovered or pressed, raises <see cref="Clicked"/> on release
/// over it, and can hold a named input button while pressed, so on-screen buttons work with the mouse.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;

    public Color Normal { get; set; } = Color.White;

    public Color Hover { get; set; } = new(230, 236, 255);

    public Color Pressed { get; set; } = new(190, 198, 220);

    public Color Disabled { get; set; } = new(140, 140, 140, 200);

    /// <summary>The named input button this holds while pressed, or null.</summary>
    public string? InputButton { get; set; }

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    /// <summary>Raises <see cref="Clicked"/> as a pointer release would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
    }

    internal Color CurrentTint => !Interactable ? Disabled : IsPressed ? Pressed : IsHovered ? Hover : Normal;
}
