using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Graphics.World;

/// <summary>Scrolls the sea's texture along its length so the surface seems to move; the texture wraps.</summary>
public sealed class WaterWave : Component
{
    /// <summary>Texture units a second.</summary>
    public float speed = 1f;

    /// <summary>The offset so far; it only ever falls.</summary>
    public float y;

    /// <summary>The material of the object's renderer, shared by everything drawn with it.</summary>
    public Material? Sea;

    protected override void Start()
    {
        y = 0f;
        Sea = GetComponent<MeshRenderer>()?.Material;
    }

    protected override void Update()
    {
        if (Sea == null) return;
        y -= Time.DeltaTime * speed;
        // The texture repeats every unit: handing the renderer only the fraction keeps the scroll smooth once
        // the offset has grown past what a float holds to the texel.
        Sea.TextureOffset = new Vector2(0f, y - MathF.Floor(y));
    }
}
