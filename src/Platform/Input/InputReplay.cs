/*
 * Plays a recorded input file back as an input source. The constructor loads and checks all lines,
 * then each Poll replaces the caller's frame contents with the next recorded one. The caller sets
 * the screen size on the frame beforehand, since the relative pointer is scaled by it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Islefall.Platform.Input;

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
        if (header?.Version != InputRecordLine.CurrentVersion) throw new InvalidDataException($"{path} is not an input recording of version {InputRecordLine.CurrentVersion}.");
        _frames = lines.Skip(1).Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<InputRecordLine>(l, InputRecordLine.Options)!).ToList();
    }

    public int FrameCount => _frames.Count;

    /// <summary>
    /// True as soon as the last frame has been handed out, not one Poll later.
    /// </summary>
    public bool Finished => _next >= _frames.Count;

    public void Poll(RawInputFrame into)
    {
        var width = into.ScreenWidth;
        var height = into.ScreenHeight;
        into.Clear();
        if (_next >= _frames.Count) return;
        _frames[_next++].ApplyTo(into, width, height);
    }
}
