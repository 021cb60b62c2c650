namespace Islefall.Platform.Backends.Raylib;

/// <summary>The stretches of the renderer's frame it times, in the order it runs them.</summary>
internal enum RenderPart
{
    /// <summary>The sun's depth pass.</summary>
    Shadows,

    /// <summary>Cameras that draw into a picture (the map).</summary>
    Pictures,

    /// <summary>The screen's cameras (the player's view), with the stretch of a reduced render size.</summary>
    World,

    /// <summary>Interface layout and drawing.</summary>
    Interface,

    /// <summary>The frame overlay and a requested screenshot.</summary>
    Overlay,

    /// <summary>Ending the frame: the buffer swap, the frame cap's wait and the window's events.</summary>
    Swap,
}
