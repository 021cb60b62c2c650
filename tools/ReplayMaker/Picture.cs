namespace Islefall.Tools.ReplayMaker;

/// <summary>A screenshot worth taking from a replay: the program draws <see cref="Frame"/> frames, then writes it.</summary>
public sealed record Picture(string Name, long Frame);
