using System.Text.Json;
using System.Text.Json.Serialization;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Storage;

namespace Islefall.Platform.Input;

/// <summary>
/// Which keys drive which named buttons and axes. Kept in <c>input.json</c> in the data folder; a missing
/// file is written with the defaults, a damaged one is logged and the defaults are used.
/// </summary>
public sealed partial class InputBindings
{
    public const string FileName = "input.json";

    [JsonPropertyName("buttons")]
    public Dictionary<string, List<Key>> Buttons { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("axes")]
    public Dictionary<string, AxisBinding> Axes { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The desktop defaults: WASD to move, the mouse to look, buttons on the usual keys.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        void Button(string name, params Key[] keys) => b.Buttons[name] = keys.ToList();
        Button(InputButtons.Jump, Key.Space);
        Button(InputButtons.Crouch, Key.C);
        Button(InputButtons.Action, Key.E);
        Button(InputButtons.LookAround, Key.LeftAlt);
        Button(InputButtons.Fire, Key.MouseLeft);
        Button(InputButtons.Aim, Key.MouseRight);
        Button(InputButtons.Reload, Key.R);
        Button(InputButtons.Weapon01, Key.Alpha1);
        Button(InputButtons.Weapon02, Key.Alpha2);
        Button(InputButtons.Weapon03, Key.Alpha3);
        Button(InputButtons.Medical, Key.H);
        Button(InputButtons.Pick, Key.F);
        Button(InputButtons.Run, Key.LeftShift);
        Button(InputButtons.Fast, Key.LeftShift);
        Button(InputButtons.Drive, Key.V);
        Button(InputButtons.EndDrive, Key.B);
        Button(InputButtons.TankFire, Key.MouseLeft);
        Button(InputButtons.Map, Key.M);
        Button(InputButtons.Back, Key.Escape);
        b.Axes[InputAxes.Horizontal] = new AxisBinding { Positive = { Key.D, Key.Right }, Negative = { Key.A, Key.Left } };
        b.Axes[InputAxes.Vertical] = new AxisBinding { Positive = { Key.W, Key.Up }, Negative = { Key.S, Key.Down } };
        b.Axes[InputAxes.GliderHorizontal] = new AxisBinding { Positive = { Key.D }, Negative = { Key.A } };
        b.Axes[InputAxes.TouchHorizontal] = new AxisBinding { Pointer = PointerAxis.X, Scale = 0.1f };
        b.Axes[InputAxes.TouchVertical] = new AxisBinding { Pointer = PointerAxis.Y, Scale = -0.1f };
        b.Axes[InputAxes.MouseX] = new AxisBinding { Pointer = PointerAxis.X, Scale = 0.1f };
        b.Axes[InputAxes.MouseY] = new AxisBinding { Pointer = PointerAxis.Y, Scale = -0.1f };
        return b;
    }

    /// <summary>Reads the bindings file of <paramref name="dataDirectory"/>, writing the defaults where there is none.</summary>
    public static InputBindings LoadOrCreate(string? dataDirectory, GameLog log)
    {
        var defaults = CreateDefault();
        if (dataDirectory == null) return defaults;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (!File.Exists(path))
            {
                AtomicFile.WriteAllText(path, JsonSerializer.Serialize(defaults, JsonOptions));
                return defaults;
            }
            var read = JsonSerializer.Deserialize<InputBindings>(File.ReadAllText(path), JsonOptions) ?? defaults;
            // Names the file lacks keep their default binding, so a new control works with an old file.
            foreach (var (name, keys) in defaults.Buttons) read.Buttons.TryAdd(name, keys);
            foreach (var (name, axis) in defaults.Axes) read.Axes.TryAdd(name, axis);
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"The input bindings in {path} could not be read ({e.Message}); the defaults are used.");
            return defaults;
        }
    }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };
}
