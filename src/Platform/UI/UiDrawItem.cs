using System.Numerics;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.UI;

/// <summary>One element to draw: what, where (pixels), with which tint, at which scale.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, RectF Rect, Color Tint, float Scale, float Rotation);
