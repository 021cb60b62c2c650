/*
 * Builds pickups and props from coloured boxes and tubes on an object the caller supplies. The
 * simple ones go through Single, which hangs one child named Model on the object and returns it.
 * AirDrop instead makes three children, because its canopy and landed marker are hidden and shown
 * separately from the crate. The meshes built here live in the process-wide Shapes.Cached store
 * under fixed names, which works because their colours are constants; a mesh that varied would
 * need the variation in its key.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>Pickups and world props: medical kit, ammunition box, fuel can, loot box, air-drop crate, bomb.</summary>
public static class PropModels
{
    /// <summary>
    /// These three names also serve as mesh cache keys, where a name shared with another model
    /// would return that model's mesh.
    /// </summary>
    public const string MedKitName = "MedKit";
    public const string AmmoBoxName = "AmmoBox";
    public const string FuelCanName = "FuelCan";
    /// <summary>The loot and death box; the game loads it as "GameProps/Props/Box".</summary>
    public const string BoxName = "Box";
    public const string AirDropName = "AirDrop";
    public const string BombName = "Bomb";
    /// <summary>The air-drop crate's children: the canopy (hidden on landing) and the landed marker (shown then).</summary>
    public const string CrateCanopy = "Canopy";
    public const string CrateLanded = "Landed";

    private static readonly Color Wood = new(150, 104, 60);
    private static readonly Color Olive = new(84, 96, 58);

    public static SceneObject MedKit(SceneObject o) => Single(o, Shapes.Cached(MedKitName, m =>
    {
        m.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.16f, 0.24f), new Color(236, 236, 230));
        // The two bars cross on the lid, their tops 0.006 above it so that the red doesn't
        // coincide with the white face.
        m.Box(new Vector3(0f, 0.161f, 0f), new Vector3(0.16f, 0.01f, 0.05f), new Color(210, 36, 40));
        m.Box(new Vector3(0f, 0.161f, 0f), new Vector3(0.05f, 0.01f, 0.16f), new Color(210, 36, 40));
        m.Box(new Vector3(0f, 0.19f, 0f), new Vector3(0.12f, 0.03f, 0.03f), new Color(60, 60, 60));
    }));

    public static SceneObject AmmoBox(SceneObject o) => Single(o, Shapes.Cached(AmmoBoxName, m =>
    {
        m.Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.22f), Olive);
        m.Box(new Vector3(0f, 0.205f, 0f), new Vector3(0.41f, 0.03f, 0.23f), Olive.Shade(0.8f));
        m.Box(new Vector3(0f, 0.1f, 0.111f), new Vector3(0.22f, 0.07f, 0.005f), new Color(230, 200, 60));
        // Three rounds at x -0.08, 0 and 0.08 stand on the lid, whose top is 0.205 + 0.015 = 0.22.
        for (var i = 0; i < 3; i++)
            m.Tube(new Vector3(-0.08f + i * 0.08f, 0.22f, 0f), new Vector3(-0.08f + i * 0.08f, 0.3f, 0f), 0.018f, 0.01f, 5, new Color(200, 160, 60));
    }));

    public static SceneObject FuelCan(SceneObject o) => Single(o, Shapes.Cached(FuelCanName, m =>
    {
        var red = new Color(200, 40, 32);
        m.Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.16f, 0.44f, 0.32f), red);
        // Slightly wider than the can, so the band shows on both sides.
        m.Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.165f, 0.3f, 0.02f), red.Shade(0.75f));
        m.Box(new Vector3(0f, 0.47f, -0.06f), new Vector3(0.05f, 0.05f, 0.16f), red.Shade(0.8f));
        m.Tube(new Vector3(0f, 0.44f, 0.1f), new Vector3(0f, 0.52f, 0.15f), 0.025f, 0.02f, 6, new Color(200, 200, 60));
    }));

    public static SceneObject LootBox(SceneObject o) => Single(o, Shapes.Cached(BoxName, m =>
    {
        m.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.8f, 0.5f, 0.55f), Wood);
        m.Box(new Vector3(0f, 0.52f, 0f), new Vector3(0.84f, 0.06f, 0.59f), Wood.Shade(0.75f));
        // Bands near both ends, 0.01 larger than the box so that they stand out from its faces.
        foreach (var x in new[] { -0.36f, 0.36f })
            m.Box(new Vector3(x, 0.25f, 0f), new Vector3(0.06f, 0.51f, 0.56f), Wood.Shade(0.7f));
        m.Box(new Vector3(0f, 0.4f, 0.28f), new Vector3(0.1f, 0.1f, 0.02f), new Color(200, 180, 60));
    }));

    /// <summary>The air-drop crate hanging from its canopy; the game hides the canopy and shows the landed marker on touchdown.</summary>
    public static SceneObject AirDrop(SceneObject o, Material? canopy = null)
    {
        // Built by hand because Shapes.Part sets no material and the canopy's is the caller's
        // choice, or a new orange one for null.
        var chute = o.Host.CreateObject(CrateCanopy, o.Transform);
        var r = chute.AddComponent<MeshRenderer>();
        r.Mesh = AirModels.CanopyMesh(4.2f, 3.6f);
        r.Material = canopy ?? new Material(new Color(240, 120, 40));
        var landed = Shapes.Part(o, CrateLanded, Shapes.Cached("AirDrop/Flare", m =>
        {
            m.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 1.2f, 0f), 0.08f, 0.3f, 6, new Color(230, 60, 50, 200));
            m.Tube(new Vector3(0f, 1.2f, 0f), new Vector3(0f, 2.4f, 0f), 0.3f, 0.05f, 6, new Color(240, 120, 100, 160));
        }), new Vector3(0.9f, 0f, 0.6f));
        // Starts hidden, or the flare would show while the crate is still in the air.
        landed.SetActive(false);
        Shapes.Part(o, "Crate", Shapes.Cached("AirDrop/Crate", m =>
        {
            var drab = new Color(96, 108, 70);
            var strap = new Color(240, 130, 30);
            m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.9f, 1.2f), drab);
            m.Box(new Vector3(-0.4f, 0.45f, 0f), new Vector3(0.1f, 0.92f, 1.22f), strap);
            m.Box(new Vector3(0.4f, 0.45f, 0f), new Vector3(0.1f, 0.92f, 1.22f), strap);
            m.Box(new Vector3(0f, 0.92f, 0f), new Vector3(1.1f, 0.04f, 1.1f), drab.Shade(0.8f));
            // Layers step outwards from the crate's face at 0.6: plate to 0.61, cross to 0.615.
            m.Box(new Vector3(0f, 0.5f, 0.605f), new Vector3(0.3f, 0.3f, 0.01f), new Color(236, 236, 230));
            m.Box(new Vector3(0f, 0.5f, 0.61f), new Vector3(0.2f, 0.06f, 0.01f), new Color(200, 40, 40));
            m.Box(new Vector3(0f, 0.5f, 0.61f), new Vector3(0.06f, 0.2f, 0.01f), new Color(200, 40, 40));
        }), Vector3.Zero);
        return o;
    }

    public static SceneObject Bomb(SceneObject o) => Single(o, Shapes.Cached(BombName, m =>
    {
        var body = new Color(64, 70, 60);
        // The bomb stands on its tip: y 0 is the narrow end and the fins reach 1.7.
        m.Tube(new Vector3(0f, 0.2f, 0f), new Vector3(0f, 1.3f, 0f), 0.22f, 0.22f, 10, body);
        m.Tube(new Vector3(0f, 0f, 0f), new Vector3(0f, 0.2f, 0f), 0.04f, 0.22f, 10, body.Shade(0.8f));
        m.Tube(new Vector3(0f, 1.3f, 0f), new Vector3(0f, 1.6f, 0f), 0.22f, 0.1f, 10, body);
        m.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.46f, 0.05f, 0.46f), new Color(220, 190, 40));
        for (var i = 0; i < 4; i++)
        {
            // One angle sets both the place and the turn of a fin, so it points outwards: at 90
            // degrees d is (0.26, 0, 0) and the fin covers 0.16 to 0.36 from the axis.
            var a = i * 90f;
            var d = Vector3.Transform(new Vector3(0f, 0f, 0.26f), MathEx.Euler(0f, a, 0f));
            m.Box(d + new Vector3(0f, 1.55f, 0f), new Vector3(0.02f, 0.3f, 0.2f), new Vector3(0f, a, 0f), body.Shade(0.7f));
        }
    }));

    private static SceneObject Single(SceneObject o, Mesh mesh, Quaternion? rotation = null)
    {
        // A null rotation leaves the child's rotation as it was created.
        Shapes.Part(o, "Model", mesh, Vector3.Zero, rotation);
        return o;
    }
}
