using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Islefall.Platform.Input;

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
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false);
        _writer.WriteLine(JsonSerializer.Serialize(new InputRecordLine { Version = InputRecordLine.CurrentVersion }, InputRecordLine.Options));
    }

    public void Write(RawInputFrame frame) => _writer.WriteLine(JsonSerializer.Serialize(InputRecordLine.From(frame), InputRecordLine.Options));

    public void Dispose() => _writer.Dispose();
}
