namespace Islefall.Game.Services;

/// <summary>One call of a game operation by name, made by the native host.</summary>
public readonly record struct HostCall(string TargetObject, string Method, string? Argument);
