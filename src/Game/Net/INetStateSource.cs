namespace Islefall.Game.Net;

/// <summary>
/// Extra values a view sends with its pose at the send rate (animation parameters): the owner writes them,
/// the other copies read the newest that arrived.
/// </summary>
public interface INetStateSource
{
    /// <summary>How many values <see cref="Write"/> fills.</summary>
    int Count { get; }

    void Write(Span<float> values);

    void Read(ReadOnlySpan<float> values);
}
