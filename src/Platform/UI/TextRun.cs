using System.Text;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.UI;

/// <summary>One stretch of text with one style.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold);
