using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>A material's look by value, so surfaces with separate but equal materials can share one draw.</summary>
public readonly record struct MaterialKey(Color Tint, Texture? MainTexture, Vector2 TextureOffset, Vector2 TextureScale, bool Unlit, bool Transparent);
