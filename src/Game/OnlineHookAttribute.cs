namespace Islefall.Game;

/// <summary>
/// Marks a <c>partial void</c> seam that only the online game fills: offline it has no body, so its calls
/// vanish. Every other seam has its implementation; a lint test holds both rules.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class OnlineHookAttribute : Attribute;
