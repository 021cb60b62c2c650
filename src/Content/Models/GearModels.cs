/*
 * Builds the models of vests, helmets and scopes and gives the names of their ground templates. A
 * Worn, Ground or Scope method takes an object from its caller, hangs one child part on it and
 * returns the same object. The part's mesh comes from ArmourMesh, HelmetMesh or ScopeMesh, which
 * build it on first request and then share it through the Shapes.Cached store, so a mesh must
 * depend on nothing but the level or zoom in its key. Fit and pose are therefore put on
 * transforms, not in the mesh.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// Armour vests and helmets of levels 1 to 3 (worn on the character's armour and helmet points, or lying on
/// the ground) and the scopes 2x, 4x, 6x and 8x.
/// </summary>
public static class GearModels
{
    /// <summary>
    /// Caps the colour index in ArmourMesh and HelmetMesh, so raising it needs one more entry in
    /// both colour arrays.
    /// </summary>
    public const int MaxLevel = 3;

    /// <summary>Scope magnifications, in the order of their levels (0 is 2x).</summary>
    public static readonly IReadOnlyList<int> ScopeZooms = new[] { 2, 4, 6, 8 };

    /// <summary>Ground template names: "Armour1".."Armour3", "Helmet1".."Helmet3", "Aimpoint2X".."Aimpoint8X".</summary>
    public static string ArmourName(int level) => "Armour" + level;

    public static string HelmetName(int level) => "Helmet" + level;

    /// <summary>
    /// Takes the magnification, not the level: level 1 is ScopeZooms[1] = 4 and gives "Aimpoint4X".
    /// </summary>
    public static string ScopeName(int zoom) => $"Aimpoint{zoom}X";

    /// <summary>
    /// One colour per level, read at level - 1.
    /// </summary>
    private static readonly Color[] VestColors = { new(96, 116, 140), new(96, 104, 66), new(40, 42, 46) };
    private static readonly Color[] HelmetColors = { new(120, 150, 190), new(96, 104, 66), new(36, 38, 42) };

    /// <summary>Dresses <paramref name="o"/> (a child of the character's armour point) as a vest fitted to a build of <paramref name="bulk"/>.</summary>
    public static SceneObject WornArmour(SceneObject o, int level, float bulk)
    {
        Shapes.Part(o, "Vest", ArmourMesh(level), Vector3.Zero);
        // Widens and deepens the object, not the shared mesh, and leaves height alone: bulk 1.2
        // makes the 0.4 wide vest 0.48.
        o.Transform.LocalScale = new Vector3(bulk, 1f, bulk);
        return o;
    }

    /// <summary>A helmet to wear on the head point.</summary>
    public static SceneObject WornHelmet(SceneObject o, int level)
    {
        Shapes.Part(o, "Shell", HelmetMesh(level), Vector3.Zero);
        return o;
    }

    /// <summary>A vest lying flat on the ground.</summary>
    public static SceneObject GroundArmour(SceneObject o, int level)
    {
        // The quarter turn puts the vest's depth upright, so the lift of 0.12 sets the height of
        // its middle.
        Shapes.Part(o, "Vest", ArmourMesh(level), new Vector3(0f, 0.12f, -0.12f), MathEx.Euler(-90f, 0f, 0f));
        return o;
    }

    /// <summary>A helmet sitting on the ground.</summary>
    public static SceneObject GroundHelmet(SceneObject o, int level)
    {
        // Lowered because the shell is modelled above its origin: the level 1 dome starts near
        // 0.11 and so ends up near the ground.
        Shapes.Part(o, "Shell", HelmetMesh(level), new Vector3(0f, -0.12f, 0f));
        return o;
    }

    public static SceneObject Scope(SceneObject o, int zoom)
    {
        Shapes.Part(o, "Scope", ScopeMesh(zoom), Vector3.Zero);
        return o;
    }

    public static Mesh ArmourMesh(int level) => Shapes.Cached("Armour" + level, m =>
    {
        // Clamping keeps the index inside the array: level 5 reads entry 2. Thickness uses the
        // level as given, 0.27 at level 1 and 0.31 at level 3.
        var c = VestColors[Math.Clamp(level, 1, MaxLevel) - 1];
        var thick = 0.25f + 0.02f * level;
        m.Box(new Vector3(0f, 0.13f, 0f), new Vector3(0.4f, 0.27f, thick), c);
        m.Box(new Vector3(0f, 0.27f, 0f), new Vector3(0.26f, 0.03f, thick - 0.03f), c.Shade(0.8f));
        if (level >= 2)
        {
            // Plates front and back, and pouches.
            m.Box(new Vector3(0f, 0.15f, thick * 0.5f + 0.01f), new Vector3(0.28f, 0.2f, 0.025f), c.Shade(0.85f));
            m.Box(new Vector3(0f, 0.15f, -thick * 0.5f - 0.01f), new Vector3(0.28f, 0.2f, 0.025f), c.Shade(0.85f));
            for (var i = -1; i <= 1; i++)
                m.Box(new Vector3(i * 0.1f, 0.04f, thick * 0.5f + 0.03f), new Vector3(0.07f, 0.08f, 0.04f), c.Shade(0.7f));
        }
        // The else below belongs to this test, so levels 1 and 2 get the dark belt, made 0.005
        // larger than the vest so that its faces don't coincide with the vest's.
        if (level >= 3)
        {
            // Collar and shoulder guards.
            m.Box(new Vector3(0f, 0.3f, -0.02f), new Vector3(0.3f, 0.06f, thick), c.Shade(1.2f));
            m.Box(new Vector3(-0.23f, 0.24f, 0f), new Vector3(0.1f, 0.05f, 0.18f), c.Shade(1.15f));
            m.Box(new Vector3(0.23f, 0.24f, 0f), new Vector3(0.1f, 0.05f, 0.18f), c.Shade(1.15f));
        }
        else m.Box(new Vector3(0f, 0.13f, 0f), new Vector3(0.405f, 0.03f, thick + 0.005f), new Color(30, 30, 30));
    });

    public static Mesh HelmetMesh(int level) => Shapes.Cached("Helmet" + level, m =>
    {
        var c = HelmetColors[Math.Clamp(level, 1, MaxLevel) - 1];
        // Levels 1 to 3 differ in shape as well as colour; levels above 3 fall to the default with
        // the last colour.
        switch (level)
        {
            case 1:
                m.Blob(new Vector3(0f, 0.2f, 0f), new Vector3(0.13f, 0.09f, 0.14f), c);
                m.Box(new Vector3(0f, 0.17f, 0.12f), new Vector3(0.16f, 0.02f, 0.05f), c.Shade(0.8f));
                break;
            case 2:
                m.Blob(new Vector3(0f, 0.2f, -0.005f), new Vector3(0.135f, 0.1f, 0.145f), c);
                m.Box(new Vector3(0f, 0.155f, 0f), new Vector3(0.28f, 0.02f, 0.3f), c.Shade(0.85f));
                m.Box(new Vector3(0f, 0.09f, -0.11f), new Vector3(0.2f, 0.1f, 0.03f), c.Shade(0.85f));
                break;
            default:
                m.Blob(new Vector3(0f, 0.2f, 0f), new Vector3(0.14f, 0.1f, 0.15f), c);
                m.Box(new Vector3(0f, 0.13f, 0.12f), new Vector3(0.2f, 0.07f, 0.04f), new Color(60, 140, 180, 230));
                m.Box(new Vector3(-0.13f, 0.12f, 0f), new Vector3(0.04f, 0.12f, 0.16f), c.Shade(1.3f));
                m.Box(new Vector3(0.13f, 0.12f, 0f), new Vector3(0.04f, 0.12f, 0.16f), c.Shade(1.3f));
                m.Box(new Vector3(0f, 0.3f, 0.03f), new Vector3(0.03f, 0.03f, 0.06f), new Color(40, 200, 80));
                break;
        }
    });

    public static Mesh ScopeMesh(int zoom) => Shapes.Cached($"Scope{zoom}", m =>
    {
        // Length and lens radius both grow with zoom: 2x is 0.17 long with a 0.028 lens, 8x is
        // 0.38 and 0.046.
        var length = 0.1f + 0.035f * zoom;
        var lens = 0.022f + 0.003f * zoom;
        var body = new Color(34, 36, 40);
        m.Tube(new Vector3(0f, 0.05f, -length * 0.5f), new Vector3(0f, 0.05f, length * 0.5f), 0.02f, 0.02f, 8, body);
        m.Tube(new Vector3(0f, 0.05f, length * 0.5f - 0.04f), new Vector3(0f, 0.05f, length * 0.5f), lens, lens, 8, body);
        m.Tube(new Vector3(0f, 0.05f, -length * 0.5f), new Vector3(0f, 0.05f, -length * 0.5f + 0.03f), 0.026f, 0.026f, 8, body);
        m.Box(new Vector3(0f, 0.015f, 0f), new Vector3(0.03f, 0.03f, 0.06f), body);
        // The zoom reads as rings on the tube: one per two steps of magnification.
        for (var i = 0; i < zoom / 2; i++)
            m.Tube(new Vector3(0f, 0.05f, -0.02f + i * 0.018f), new Vector3(0f, 0.05f, -0.01f + i * 0.018f), 0.022f, 0.022f, 8, new Color(200, 160, 40));
        // A thin square just beyond the end face; with a side of 1.3 times the lens radius its
        // corners stay inside the eight-sided rim.
        m.Box(new Vector3(0f, 0.05f, length * 0.5f + 0.001f), new Vector3(lens * 1.3f, lens * 1.3f, 0.002f), new Color(90, 160, 220));
    });
}
