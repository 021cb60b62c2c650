using System.Text.Json;
using System.Text.Json.Nodes;
using Islefall.Platform.Core;
using Islefall.Platform.Storage;

namespace Islefall.Platform.Diagnostics;

/// <summary>
/// The running game's state as JSON, for <c>--dump-state</c> and for tests: the engine's own section plus
/// one section per subsystem that registers a provider.
/// </summary>
public sealed class StateDump
{
    private readonly GameHost _host;
    private readonly SortedDictionary<string, Func<object?>> _sections = new(StringComparer.Ordinal);

    internal StateDump(GameHost host) => _host = host;

    /// <summary>Adds or replaces a section; the provider runs on the main thread when the dump is taken.</summary>
    public void Register(string section, Func<object?> provider) => _sections[section] = provider;

    public void Unregister(string section) => _sections.Remove(section);

    private readonly SortedDictionary<string, Func<object?>> _measurements = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a section of wall-clock measurements (frame times): they differ between two identical runs, so
    /// <see cref="Capture"/>, which runs are compared by, leaves them out; <see cref="WriteTo"/> includes them.
    /// </summary>
    public void RegisterMeasurement(string section, Func<object?> provider) => _measurements[section] = provider;

    /// <summary>The state plus the measurement sections.</summary>
    public JsonObject CaptureWithMeasurements()
    {
        var root = Capture();
        var sections = root["sections"]!.AsObject();
        foreach (var (name, provider) in _measurements) sections[name] = Section(provider);
        return root;
    }

    private static JsonNode? Section(Func<object?> provider)
    {
        try
        {
            return JsonSerializer.SerializeToNode(provider(), Options);
        }
        catch (Exception e)
        {
            return new JsonObject { ["error"] = e.Message };
        }
    }

    public JsonObject Capture()
    {
        // Providers may read the game's instances, which resolve through the current host.
        using var current = _host.MakeCurrent();
        var root = new JsonObject
        {
            ["scene"] = _host.Scenes.Active.Name,
            ["buildIndex"] = _host.Scenes.Active.BuildIndex,
            ["frame"] = _host.Time.FrameCount,
            ["time"] = Math.Round(_host.Time.TimeAsDouble, 4),
            ["timeScale"] = _host.Time.TimeScale,
            ["objects"] = _host.CountObjects(),
            ["errors"] = _host.Log.Errors,
        };
        var sections = new JsonObject();
        foreach (var (name, provider) in _sections)
        {
            try
            {
                sections[name] = JsonSerializer.SerializeToNode(provider(), Options);
            }
            catch (Exception e)
            {
                sections[name] = new JsonObject { ["error"] = e.Message };
            }
        }
        root["sections"] = sections;
        return root;
    }

    public void WriteTo(string path)
    {
        var text = CaptureWithMeasurements().ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteAllText(path, text);
    }

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false };
}
