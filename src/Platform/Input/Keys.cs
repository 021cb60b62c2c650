/*
 * Defines the vocabulary that input code shares: physical keys, and the names of the axes and
 * buttons they drive. InputState looks the names up in ordinal collections, so a string must match
 * exactly, including case and spaces. Key members are also written by name into input recordings,
 * so their spelling is part of that format.
 */
namespace Islefall.Platform;

/// <summary>Keyboard keys and mouse buttons the game can bind; names are what the bindings file uses.</summary>
public enum Key
{
    /// <summary>
    /// Zero, so an unset Key is None and not a real key.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Escape, Enter, Backspace, Tab, Delete, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Mouse buttons share the enum with keys, so held sets, events and bindings treat both alike.
    /// </summary>
    MouseLeft, MouseRight, MouseMiddle,
}

/// <summary>The named axes the game reads.</summary>
public static class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string TouchHorizontal = "TouchHorizontal";
    public const string TouchVertical = "TouchVertical";
    public const string GliderHorizontal = "GliderHorizontal";
    /// <summary>
    /// The value contains a space, unlike the constant's name; lookups need the value.
    /// </summary>
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>
    /// Kept by hand: a new axis constant has to be added here as well.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[] { Horizontal, Vertical, TouchHorizontal, TouchVertical, GliderHorizontal, MouseX, MouseY };
}

/// <summary>The named buttons the game reads.</summary>
public static class InputButtons
{
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Action = "Action";
    public const string LookAround = "LookAround";
    public const string Fire = "Fire";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string Weapon01 = "Weapon01";
    public const string Weapon02 = "Weapon02";
    public const string Weapon03 = "Weapon03";
    public const string Medical = "Medical";
    public const string Pick = "Pick";
    public const string Run = "Run";
    public const string Drive = "Drive";
    public const string EndDrive = "EndDrive";
    public const string TankFire = "TankFire";
    public const string Fast = "Fast";
    public const string Map = "Map";
    public const string Back = "Back";

    /// <summary>
    /// Also kept by hand, so a new button constant needs an entry here.
    /// </summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        Jump, Crouch, Action, LookAround, Fire, Aim, Reload, Weapon01, Weapon02, Weapon03, Medical, Pick,
        Run, Drive, EndDrive, TankFire, Fast, Map, Back,
    };
}
