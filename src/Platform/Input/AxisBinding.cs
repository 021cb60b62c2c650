using System.Text.Json;
using System.Text.Json.Serialization;

namespace Islefall.Platform.Input;

/// <summary>An axis from two key sets (-1, 0, 1) or from pointer movement times a scale.</summary>
public sealed class AxisBinding
{
    [JsonPropertyName("positive")]
    public List<Key> Positive { get; set; } = new();

    [JsonPropertyName("negative")]
    public List<Key> Negative { get; set; } = new();

    [JsonPropertyName("pointer")]
    public PointerAxis Pointer { get; set; }

    [JsonPropertyName("scale")]
    public float Scale { get; set; } = 1f;
}
