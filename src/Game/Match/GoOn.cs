namespace Islefall.Game.Match;

/// <summary>Raised when the match resumes.</summary>
public delegate void GoOn();
