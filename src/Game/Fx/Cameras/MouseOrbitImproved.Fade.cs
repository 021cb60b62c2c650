using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Fx.Cameras;

public sealed partial class MouseOrbitImproved
{
    /// <summary>Camera-to-target distances between which the character fades: solid beyond the far one, faintest at the near one.</summary>
    public const float FadeStartDistance = 1.3f, FadeFullDistance = 0.45f;

    /// <summary>The faintest the character gets: a trace stays, so one still knows where one stands.</summary>
    public const float MinCharacterAlpha = 0.12f;

    /// <summary>The character's opacity this frame (1: drawn as built).</summary>
    public float characterAlpha = 1f;

    private readonly List<(MeshRenderer Renderer, Material Original)> _faded = new();

    /// <summary>The opacity for a camera <paramref name="distance"/> from the orbited point.</summary>
    public static float AlphaAt(float distance)
    {
        var t = (distance - FadeFullDistance) / (FadeStartDistance - FadeFullDistance);
        return MinCharacterAlpha + (1f - MinCharacterAlpha) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// The closer the camera comes to the character (a wall behind it, a low ceiling, a scope), the fainter the
    /// character is drawn, so the view is never filled by the inside of its head. Each faded renderer draws a
    /// copy of its material; the original is put back once the camera is clear again.
    /// </summary>
    private void FadeCharacter()
    {
        var alpha = objPlayer == null || target == null ? 1f : AlphaAt(distance);
        if (alpha >= 1f)
        {
            Unfade();
            return;
        }
        if (_faded.Count == 0 || alpha != characterAlpha) Fade(alpha);
    }

    private void Fade(float alpha)
    {
        if (_faded.Count == 0)
            foreach (var r in objPlayer!.SceneObject.GetComponentsInChildren<MeshRenderer>())
                _faded.Add((r, r.Material));
        foreach (var (renderer, original) in _faded)
        {
            var copy = renderer.Material == original ? original.Copy() : renderer.Material;
            var tint = original.Tint;
            copy.Tint = new Color(tint.R, tint.G, tint.B, (byte)(tint.A * alpha));
            copy.Transparent = true;
            renderer.Material = copy;
        }
        characterAlpha = alpha;
    }

    private void Unfade()
    {
        foreach (var (renderer, original) in _faded) renderer.Material = original;
        _faded.Clear();
        characterAlpha = 1f;
    }

    protected override void OnDisable() => Unfade();
}
