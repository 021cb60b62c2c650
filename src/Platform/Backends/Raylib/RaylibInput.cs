using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly RaylibWindow _window;

    public RaylibInput(RaylibWindow window) => _window = window;

    public void Poll(RawInputFrame into)
    {
        into.Clear();
        foreach (var (key, raylib) in KeyMap)
            if (RL.IsKeyDown(raylib)) into.Held.Add(key);
        if (RL.IsMouseButtonDown(MouseButton.Left)) into.Held.Add(Key.MouseLeft);
        if (RL.IsMouseButtonDown(MouseButton.Right)) into.Held.Add(Key.MouseRight);
        if (RL.IsMouseButtonDown(MouseButton.Middle)) into.Held.Add(Key.MouseMiddle);
        into.Pointer = _window.PointerLocked ? new Vector2(_window.Width * 0.5f, _window.Height * 0.5f) : RL.GetMousePosition();
        into.PointerDelta = RL.GetMouseDelta();
        into.Wheel = RL.GetMouseWheelMove();
        var text = new System.Text.StringBuilder();
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF) text.Append(char.ConvertFromUtf32(c));
        into.Text = text.ToString();
        into.ScreenWidth = _window.Width;
        into.ScreenHeight = _window.Height;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return list.ToArray();
    }
}
