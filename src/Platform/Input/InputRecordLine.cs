/*
 * Converts one frame of raw input to and from a compact JSON line. From copies a RawInputFrame
 * into a line for InputRecorder to serialize, and ApplyTo puts a line back into a frame. Pointer
 * position is stored as a fraction of the screen, so both directions need the screen size.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Islefall.Platform.Physics;

namespace Islefall.Platform.Input;

internal sealed class InputRecordLine
{
    public const int CurrentVersion = 1;

    /// <summary>
    /// Nulls and zeros are left out to keep lines short; a missing property reads back as the same
    /// default.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Set on the recorder's first line; From leaves it 0, so frame lines omit it.
    /// </summary>
    [JsonPropertyName("v")] public int Version { get; set; }
    [JsonPropertyName("k")] public List<Key>? Keys { get; set; }
    [JsonPropertyName("b")] public List<string>? Buttons { get; set; }
    [JsonPropertyName("a")] public Dictionary<string, float>? Axes { get; set; }
    [JsonPropertyName("px")] public float PointerX { get; set; }
    [JsonPropertyName("py")] public float PointerY { get; set; }
    [JsonPropertyName("dx")] public float DeltaX { get; set; }
    [JsonPropertyName("dy")] public float DeltaY { get; set; }
    [JsonPropertyName("w")] public float Wheel { get; set; }
    [JsonPropertyName("t")] public string? Text { get; set; }
    [JsonPropertyName("e")] public List<InputEvent>? Events { get; set; }

    /// <summary>
    /// Keys and buttons are sorted so that equal sets give equal text, while events keep the order
    /// they happened in. Math.Max avoids dividing by a zero screen size.
    /// </summary>
    public static InputRecordLine From(RawInputFrame f) => new()
    {
        Keys = f.Held.Count > 0 ? f.Held.Order().ToList() : null,
        Buttons = f.Buttons.Count > 0 ? f.Buttons.Order(StringComparer.Ordinal).ToList() : null,
        Axes = f.Axes.Count > 0 ? new Dictionary<string, float>(f.Axes) : null,
        PointerX = f.Pointer.X / Math.Max(1, f.ScreenWidth),
        PointerY = f.Pointer.Y / Math.Max(1, f.ScreenHeight),
        DeltaX = f.PointerDelta.X,
        DeltaY = f.PointerDelta.Y,
        Wheel = f.Wheel,
        Text = string.IsNullOrEmpty(f.Text) ? null : f.Text,
        Events = f.Events.Count > 0 ? new List<InputEvent>(f.Events) : null,
    };

    /// <summary>
    /// Keys, buttons, axes and events are merged into what the frame already holds, whereas
    /// pointer, wheel and text are overwritten.
    /// </summary>
    public void ApplyTo(RawInputFrame f, int width, int height)
    {
        if (Keys != null) f.Held.UnionWith(Keys);
        if (Buttons != null) f.Buttons.UnionWith(Buttons);
        if (Axes != null) foreach (var (k, v) in Axes) f.Axes[k] = v;
        // A pointer recorded at x 400 on an 800-wide screen is stored as 0.5 and lands at 800 when
        // width is 1600. The delta below is not rescaled.
        f.Pointer = new Vector2(PointerX * width, PointerY * height);
        f.PointerDelta = new Vector2(DeltaX, DeltaY);
        f.Wheel = Wheel;
        f.Text = Text ?? "";
        if (Events != null) f.Events.AddRange(Events);
        f.ScreenWidth = width;
        f.ScreenHeight = height;
    }
}
