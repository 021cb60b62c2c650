/*
 * Lowers a material's vertical texture offset every frame, using the material Start takes from the
 * mesh renderer.
 */
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>Scrolls the texture of the rendered poison wall.</summary>
public sealed class DuWuWall : Component
{
    public float speed = 1f;

    public float y;

    public Material? duwuWall;

    protected override void Start()
    {
        y = 0f;
        duwuWall = GetComponent<MeshRenderer>()?.Material;
    }

    protected override void Update()
    {
        // Scaled by frame time, so frame rate doesn't alter the pace: at speed 1, a 0.02 s frame
        // lowers y by 0.02.
        y -= Time.DeltaTime * speed;
        if (duwuWall != null) duwuWall.TextureOffset = new Vector2(0f, y);
    }
}
