namespace Islefall.Platform.Animation;

/// <summary>A set of bones by name, such as the upper body for a weapon layer.</summary>
public sealed class BodyMask
{
    private readonly HashSet<string> _bones;

    /// <summary>A mask of the named bones.</summary>
    public BodyMask(string name, IEnumerable<string> bones)
    {
        Name = name;
        _bones = new HashSet<string>(bones, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyCollection<string> Bones => _bones;

    /// <summary>Whether the mask moves that bone.</summary>
    public bool Contains(string bone) => _bones.Contains(bone);
}
