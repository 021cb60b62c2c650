using System.Numerics;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker;

/// <summary>
/// The input a driver steers: the scripted buttons, keys, axes and pointer, plus a pointer movement per frame
/// that leaves the pointer where it is (mouse look with the cursor locked), which a script alone cannot give.
/// </summary>
public sealed class DriverInput : IInputSource
{
    public ScriptedInput Script { get; } = new();

    /// <summary>Pointer movement added to every frame until set again.</summary>
    public Vector2 Look { get; set; }

    public void Poll(RawInputFrame into)
    {
        Script.Poll(into);
        into.PointerDelta += Look;
    }

    /// <summary>Releases every held button, key and axis and stops looking.</summary>
    public void ReleaseAll()
    {
        Script.ReleaseAll();
        Look = Vector2.Zero;
    }
}
