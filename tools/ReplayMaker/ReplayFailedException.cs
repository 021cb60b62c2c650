namespace Islefall.Tools.ReplayMaker;

/// <summary>The driver could not play its story (the game went differently): no file is kept.</summary>
public sealed class ReplayFailedException(string message) : Exception(message);
