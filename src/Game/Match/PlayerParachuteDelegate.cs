namespace Islefall.Game.Match;

/// <summary>Raised when the local player lands after a parachute descent.</summary>
public delegate void PlayerParachuteDelegate();
