namespace Islefall.Platform.Animation;

/// <summary>A parameter a controller declares, with the value every new animator starts from.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    /// <summary>The parameter's hash, as <see cref="Animator.StringToHash"/> gives it.</summary>
    public int NameHash { get; } = Animator.StringToHash(Name);
}
