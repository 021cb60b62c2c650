/*
 * Holds the scene names as constants, because the SceneBuilder attributes that take them accept
 * only compile-time values.
 */
using Islefall.Game.Match;

namespace Islefall.Content.Hud;

/// <summary>Names of the preview scenes.</summary>
internal static class PreviewNames
{
    public const string Hud = "HudPreview";
    public const string Results = "HudResultsPreview";
    public const string Pause = "HudPausePreview";
    public const string Map = "HudMapPreview";
}
