/*
 * Builds an explosion's two child parts under the given object, a bright fireball and grey smoke,
 * each from overlapping spheres. Both parts start at zero scale, so nothing shows until something
 * scales them up; that is left to the BlastFade component added at the end.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.AirDrops;

/// <summary>The look of an explosion: a fireball that swells and dies, and smoke that rises and spreads.</summary>
internal static class BlastVisuals
{
    public const string FireballName = "Fireball";
    public const string SmokeName = "Smoke";

    public static void Build(SceneObject o)
    {
        var fire = Shapes.Part(o, FireballName, Shapes.Cached("Blast/Fireball", m =>
        {
            m.Sphere(Vector3.Zero, 1f, 2, new Color(255, 196, 60));
            m.Sphere(new Vector3(0.3f, 0.2f, 0.1f), 0.8f, 1, new Color(255, 120, 30));
            m.Sphere(new Vector3(-0.35f, 0.1f, -0.2f), 0.75f, 1, new Color(250, 90, 24));
        }), Vector3.Zero);
        var fireRenderer = fire.GetComponent<MeshRenderer>()!;
        // The mesh comes from Shapes.Cached under a fixed key, but the material is made anew for
        // every blast, so changing one blast's colour leaves the others alone.
        fireRenderer.Material = new Material(Color.White) { Unlit = true };
        fireRenderer.CastShadows = false;
        var smoke = Shapes.Part(o, SmokeName, Shapes.Cached("Blast/Smoke", m =>
        {
            var grey = new Color(70, 66, 62);
            m.Sphere(Vector3.Zero, 1f, 1, grey);
            m.Sphere(new Vector3(0.7f, 0.3f, 0.2f), 0.7f, 1, grey.Shade(1.2f));
            m.Sphere(new Vector3(-0.6f, 0.4f, -0.3f), 0.75f, 1, grey.Shade(0.85f));
            m.Sphere(new Vector3(0.1f, 0.8f, 0.5f), 0.6f, 1, grey.Shade(1.1f));
        }), Vector3.Zero);
        smoke.GetComponent<MeshRenderer>()!.Material = new Material(new Color(255, 255, 255, 220)) { Transparent = true };
        smoke.Transform.LocalScale = Vector3.Zero;
        fire.Transform.LocalScale = Vector3.Zero;
        // Added last, when both parts exist under their public names and are already at zero
        // scale.
        o.AddComponent<BlastFade>();
    }
}
