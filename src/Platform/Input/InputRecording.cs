/*
 * Stores input as text: a header line with the format version, then one JSON object per frame. The
 * recorder writes the header on construction and one line per Write; the replay loads the whole
 * file on construction and hands out one line per Poll. Both sides go through InputRecordLine,
 * which converts to and from RawInputFrame and holds the serializer options they must share.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Islefall.Platform;

/// <summary>
/// Records the raw input of every frame as JSON lines, and plays it back. With the same seed and a fixed
/// frame time a replay reproduces the run exactly. The pointer is stored relative to the screen, so a replay
/// in another window size clicks the same controls.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly StreamWriter _writer;

    public InputRecorder(string path)
    {
        // The full path is taken first so that a bare file name still yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // An existing recording at this path is overwritten.
        _writer = new StreamWriter(path, append: false);
        // Only the version is set and default values are left out, so the header reads {"v":1}.
        _writer.WriteLine(JsonSerializer.Serialize(new InputRecordLine { Version = InputRecordLine.CurrentVersion }, InputRecordLine.Options));
    }

    /// <summary>
    /// A frame without input still gets a line, so the line order keeps the frame count intact.
    /// </summary>
    public void Write(RawInputFrame frame) => _writer.WriteLine(JsonSerializer.Serialize(InputRecordLine.From(frame), InputRecordLine.Options));

    /// <summary>
    /// Disposing flushes the writer's buffer; without it the last frames may be missing from the
    /// file.
    /// </summary>
    public void Dispose() => _writer.Dispose();
}

/// <summary>Feeds recorded frames in order; after the last one, no input.</summary>
public sealed class InputReplay : IInputSource
{
    private readonly List<InputRecordLine> _frames;
    private int _next;

    public InputReplay(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) throw new InvalidDataException($"{path} is not an input recording.");
        var header = JsonSerializer.Deserialize<InputRecordLine>(lines[0], InputRecordLine.Options);
        // A null header or one without a version (read as 0) fails here too.
        if (header?.Version != InputRecordLine.CurrentVersion) throw new InvalidDataException($"{path} is not an input recording of version {InputRecordLine.CurrentVersion}.");
        // Parsing everything now makes a malformed line throw at load, not in the middle of a
        // replay.
        _frames = lines.Skip(1).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<InputRecordLine>(l, InputRecordLine.Options)!).ToList();
    }

    public int FrameCount => _frames.Count;

    public bool Finished => _next >= _frames.Count;

    public void Poll(RawInputFrame into)
    {
        var width = into.ScreenWidth;
        var height = into.ScreenHeight;
        into.Clear();
        // Past the end the frame stays cleared, but Clear leaves the pointer position as it was.
        if (_next >= _frames.Count) return;
        _frames[_next++].ApplyTo(into, width, height);
    }
}

internal sealed class InputRecordLine
{
    public const int CurrentVersion = 1;

    /// <summary>
    /// Keys are written by name, so renaming a Key member breaks existing recordings while
    /// reordering members does not.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        Converters = { new JsonStringEnumConverter() },
    };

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

    /// <summary>
    /// Empty collections become null so that they are left out of the line. The pointer becomes a
    /// fraction of the screen, 640 of 1280 giving 0.5, with a zero size treated as 1; the delta
    /// stays in pixels.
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
    };

    /// <summary>
    /// Adds to the frame's sets, so the caller must clear it first. A stored 0.5 on a 1920-wide
    /// screen gives 960.
    /// </summary>
    public void ApplyTo(RawInputFrame f, int width, int height)
    {
        if (Keys != null) f.Held.UnionWith(Keys);
        if (Buttons != null) f.Buttons.UnionWith(Buttons);
        if (Axes != null) foreach (var (k, v) in Axes) f.Axes[k] = v;
        f.Pointer = new Vector2(PointerX * width, PointerY * height);
        f.PointerDelta = new Vector2(DeltaX, DeltaY);
        f.Wheel = Wheel;
        f.Text = Text ?? "";
        f.ScreenWidth = width;
        f.ScreenHeight = height;
    }
}
