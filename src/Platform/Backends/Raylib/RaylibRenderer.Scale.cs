using Islefall.Platform.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Resolution scaling: on a screen larger than the render size the world is drawn into an offscreen target of
/// that size and stretched over the window; the interface is drawn afterwards at the window's own size.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private RenderTexture2D _world;
    private bool _worldLoaded;

    /// <summary>Size the world was drawn at in the last frame.</summary>
    public int RenderWidth { get; private set; }

    public int RenderHeight { get; private set; }

    /// <summary>Starts the frame; true when the world goes through the offscreen target (then call <see cref="EndScaledWorld"/>).</summary>
    private bool BeginScaledWorld(GameHost host)
    {
        var settings = host.Rendering.Settings;
        int screenW = RL.GetScreenWidth(), screenH = RL.GetScreenHeight();
        var w = settings.RenderWidth;
        var h = settings.RenderHeight;
        RenderWidth = screenW;
        RenderHeight = screenH;
        // Only ever smaller than the window: scaling up would cost pixels and show nothing more.
        if (w <= 0 || h <= 0 || (w >= screenW && h >= screenH)) return false;
        w = Math.Min(w, screenW);
        h = Math.Min(h, screenH);
        if (!_worldLoaded || _world.Texture.Width != w || _world.Texture.Height != h)
        {
            DisposeScaledWorld();
            _world = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_world.Texture, TextureFilter.Bilinear);
            _worldLoaded = true;
        }
        RenderWidth = w;
        RenderHeight = h;
        RL.BeginTextureMode(_world);
        return true;
    }

    private void EndScaledWorld()
    {
        RL.EndTextureMode();
        RL.BeginDrawing();
        var src = new Rectangle(0, 0, _world.Texture.Width, -_world.Texture.Height);
        var dst = new Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.DrawTexturePro(_world.Texture, src, dst, System.Numerics.Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
    }

    private void DisposeScaledWorld()
    {
        if (!_worldLoaded) return;
        RL.UnloadRenderTexture(_world);
        _worldLoaded = false;
    }
}
