namespace Islefall.Game.Match;

/// <summary>Raised when the match is paused.</summary>
public delegate void Pause();
