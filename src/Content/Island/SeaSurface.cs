using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>Scrolls the sea's texture so the surface seems to move.</summary>
public sealed class SeaSurface : Component
{
    /// <summary>Texture units per second.</summary>
    public float Speed { get; set; } = 0.05f;

    private float _offset;

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        _offset -= Time.DeltaTime * Speed;
        // Wrap to keep the offset precise; the texture repeats every unit.
        if (_offset < -1f) _offset += 1f;
        r.Material.TextureOffset = new Vector2(_offset * 0.6f, _offset);
    }
}
