using System.Text.Json.Serialization;

namespace Islefall.Platform.Input;

/// <summary>
/// One change of input between two frames, in the order it happened: a key going down or up, a key repeat, or
/// pasted text. Frames keep every event, so a tap shorter than a frame still counts.
/// </summary>
public readonly record struct InputEvent(
    [property: JsonPropertyName("k")] InputEventKind Kind,
    [property: JsonPropertyName("key")] Key Key = Key.None,
    [property: JsonPropertyName("t")] string? Text = null)
{
    public static InputEvent Down(Key key) => new(InputEventKind.Down, key);

    public static InputEvent Up(Key key) => new(InputEventKind.Up, key);

    public static InputEvent Repeat(Key key) => new(InputEventKind.Repeat, key);

    public static InputEvent Paste(string text) => new(InputEventKind.Paste, Key.None, text);
}
