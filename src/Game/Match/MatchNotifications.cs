namespace Islefall.Game;

/// <summary>Raised when the match is paused.</summary>
public delegate void Pause();

/// <summary>Raised when the match resumes.</summary>
public delegate void GoOn();

/// <summary>Raised when the local player lands after a parachute descent.</summary>
public delegate void PlayerParachuteDelegate();
