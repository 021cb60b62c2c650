using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

/// <summary>One weapon slot's icon on the HUD: idle while another slot is drawn, highlighted while this one is.</summary>
public sealed class CurWeapon : Component
{
    /// <summary>The slot's icon image.</summary>
    public UiImage? image;

    /// <summary>Shown while the slot is idle.</summary>
    public Texture? spriteBavk;

    /// <summary>Shown while the slot's weapon is drawn.</summary>
    public Texture? spriteCur;

    /// <summary>The idle look.</summary>
    public void SetBack() => Apply(spriteBavk);

    /// <summary>The drawn look.</summary>
    public void SetCur() => Apply(spriteCur);

    private void Apply(Texture? texture)
    {
        var target = image ?? GetComponent<UiImage>();
        if (target != null && texture != null) target.Texture = texture;
    }
}
