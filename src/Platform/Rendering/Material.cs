using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>How a surface is drawn: a tint over the vertex colours, optionally a texture, lit or unlit.</summary>
public sealed class Material
{
    public Material(Color tint) => Tint = tint;

    public Material() : this(Color.White) { }

    public Color Tint { get; set; }

    public Texture? MainTexture { get; set; }

    /// <summary>Scrolls the texture (a waving flag, a sea surface).</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Ignores the sun: sky, effects, markers.</summary>
    public bool Unlit { get; set; }

    /// <summary>Blends by the tint's alpha and draws after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    public Material Copy() => (Material)MemberwiseClone();

    /// <summary>Everything that decides how a surface looks: two materials with equal keys draw alike.</summary>
    public MaterialKey Key => new(Tint, MainTexture, TextureOffset, TextureScale, Unlit, Transparent);
}
