namespace Islefall.Platform.Input;

public enum InputEventKind
{
    /// <summary>A key or mouse button went down.</summary>
    Down,

    /// <summary>A key or mouse button went up.</summary>
    Up,

    /// <summary>A held key repeats (text editing keys only).</summary>
    Repeat,

    /// <summary>Text the system clipboard gave for a paste.</summary>
    Paste,
}
