/*
 * Turns raylib's keyboard and mouse state into one RawInputFrame per Poll. Poll first records
 * which keys and buttons are held, then CollectEvents adds the down, up, repeat and paste events,
 * and last come pointer, wheel, typed text and window size. One key table serves both ways: walked
 * in order to ask raylib about each key, and inverted to translate the codes from its press queue.
 * Both queues, of keys and of characters, are drained on every call, so a second Poll in the same
 * frame would find them empty.
 */
using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Keyboard and mouse from the window. Key presses come from the window's queue of presses, so a key that went
/// down and up between two frames is still delivered (as a down and an up event); mouse buttons are sampled
/// at each frame's event poll.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Built from KeyMap, so it must stay declared after it: static fields initialise in textual
    /// order. A raylib key listed twice would throw here.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.ToDictionary(e => e.Raylib, e => e.Key);
    private static readonly (Key Key, MouseButton Raylib)[] MouseMap =
    {
        (Key.MouseLeft, MouseButton.Left), (Key.MouseRight, MouseButton.Right), (Key.MouseMiddle, MouseButton.Middle),
    };

    private readonly RaylibWindow _window;
    /// <summary>
    /// Keys taken from the press queue in this poll; cleared and refilled by CollectEvents.
    /// </summary>
    private readonly HashSet<Key> _wentDown = new();

    public RaylibInput(RaylibWindow window) => _window = window;

    public void Poll(RawInputFrame into)
    {
        into.Clear();
        foreach (var (key, raylib) in KeyMap)
            if (RL.IsKeyDown(raylib)) into.Held.Add(key);
        foreach (var (key, button) in MouseMap)
            if (RL.IsMouseButtonDown(button)) into.Held.Add(key);
        // Needs Held complete, since it tells a tap from a hold and detects Control by it.
        CollectEvents(into);
        // A locked pointer reports the window's centre, so 640, 360 in a 1280 by 720 window;
        // movement still arrives through PointerDelta.
        into.Pointer = _window.PointerLocked ? new Vector2(_window.Width * 0.5f, _window.Height * 0.5f) : RL.GetMousePosition();
        into.PointerDelta = RL.GetMouseDelta();
        into.Wheel = RL.GetMouseWheelMove();
        var text = new System.Text.StringBuilder();
        // Zero marks the end of the character queue; control characters below 32 are dropped.
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF) text.Append(char.ConvertFromUtf32(c));
        into.Text = text.ToString();
        into.ScreenWidth = _window.Width;
        into.ScreenHeight = _window.Height;
    }

    private void CollectEvents(RawInputFrame into)
    {
        var events = into.Events;
        _wentDown.Clear();
        // Every press since the last frame, in order; one no longer held was also released within the frame.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (!FromRaylib.TryGetValue((KeyboardKey)code, out var key)) continue;
            events.Add(InputEvent.Down(key));
            _wentDown.Add(key);
            if (!into.Held.Contains(key)) events.Add(InputEvent.Up(key));
        }
        foreach (var (key, raylib) in KeyMap)
        {
            // A key in _wentDown that is now up already got its up event in the loop above, so
            // this check prevents a second one.
            if (RL.IsKeyReleased(raylib) && !_wentDown.Contains(key)) events.Add(InputEvent.Up(key));
            else if (RL.IsKeyPressedRepeat(raylib)) events.Add(InputEvent.Repeat(key));
        }
        foreach (var (key, button) in MouseMap)
        {
            if (RL.IsMouseButtonPressed(button)) events.Add(InputEvent.Down(key));
            if (RL.IsMouseButtonReleased(button)) events.Add(InputEvent.Up(key));
        }
        var control = into.Held.Contains(Key.LeftControl) || into.Held.Contains(Key.RightControl);
        // Only a fresh press of V pastes; holding it yields repeat events but no further paste.
        if (control && _wentDown.Contains(Key.V))
        {
            var text = RL.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) events.Add(InputEvent.Paste(text));
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums listing these keys consecutively in the same order: Key.C is Key.A
        // + 2 and so maps to KeyboardKey.A + 2.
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
