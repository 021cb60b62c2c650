using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

/// <summary>A sound-direction mark: it fades from full opacity in one second and then returns to the HUD's pool.</summary>
public sealed class SoundDirHide : Component
{
    /// <summary>The mark's image.</summary>
    public UiImage? image;

    /// <summary>Direction of the mark: 0 left, 1 right, 2 up, 3 down.</summary>
    public int dir;

    private float _opacity = -1f;
    private byte _written;

    protected override void Start() => image = GetComponent<UiImage>();

    protected override void Update()
    {
        if (image == null) return;
        // The colour is stored in bytes; a float keeps the fade exact, and a new showing resets it.
        if (_opacity < 0f || image.Color.A != _written) _opacity = image.Color.A / 255f;
        if (_opacity > 0f)
        {
            _opacity -= Time.DeltaTime;
            _written = (byte)Math.Clamp(MathF.Round(_opacity * 255f), 0f, 255f);
            image.Color = image.Color with { A = _written };
        }
        if (_opacity <= 0f) GamingUI.Instance?.SoundDirDisable(SceneObject, dir);
    }
}
