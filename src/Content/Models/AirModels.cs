/*
 * Builds the plane, parachute and glider as low-poly parts under an object the caller passes in,
 * and holds the materials that tell one look from another. Parachute and Glider each add a dark
 * part first and a near-white cloth part second; the cloth takes the given material, or the first
 * of its list on null. Dress swaps that material later and finds the cloth by child position, so
 * the order of the Shapes.Part calls is part of the contract. Meshes go through Shapes.Cached
 * under string keys, so what differs between looks belongs in the material, not in the mesh.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// The transport plane, parachutes and gliders. A parachute's or glider's second child carries the dressed
/// mesh: white vertex colours, tinted by one of the interchangeable materials of its shop.
/// </summary>
public static class AirModels
{
    public const string PlaneName = "Plane";
    public const string ParachuteName = "Parachute";
    public const string GliderName = "Glider";
    /// <summary>The spinning propellers of the plane.</summary>
    public const string PropellerLeft = "PropellerLeft";
    public const string PropellerRight = "PropellerRight";
    /// <summary>Hand points on a glider's bar for hand IK.</summary>
    public const string LeftHandPos = "leftHandPos";
    public const string RightHandPos = "rightHandPos";

    /// <summary>
    /// Kept close to white because the look's material tints it; a strong colour here would
    /// discolour all 31 looks.
    /// </summary>
    private static readonly Color Cloth = new(245, 245, 245);
    private static readonly Color Line = new(60, 60, 60);

    /// <summary>Number of parachute and of glider looks: the shops' item indices 0 to 30.</summary>
    public const int LookCount = 31;

    /// <summary>The parachute looks: 0 to 14 common, 15 to 23 rare, 24 to 30 legendary.</summary>
    public static readonly IReadOnlyList<Material> ParachuteMaterials = Skins(LookCount,
        new(230, 90, 40), new(60, 140, 220), new(90, 170, 70),
        new(170, 60, 200), new(240, 200, 40), new(40, 200, 190),
        new(220, 40, 60), new(30, 30, 36), new(255, 160, 200));

    /// <summary>The glider looks, in the same rarity order.</summary>
    public static readonly IReadOnlyList<Material> GliderMaterials = Skins(LookCount,
        new(250, 250, 250), new(230, 120, 40), new(60, 110, 200),
        new(200, 40, 40), new(60, 180, 90), new(120, 60, 180),
        new(255, 215, 60), new(30, 30, 36), new(240, 90, 160));

    /// <summary>The given colours first, then hues around the wheel: pale for common, deep for rare, bright for legendary.</summary>
    private static Material[] Skins(int count, params Color[] first)
    {
        // The same Material objects serve everyone who wears a look, so changing one of them in
        // place would recolour all its wearers.
        var result = new Material[count];
        for (var i = 0; i < count; i++)
        {
            // Both shops pass nine colours, so indices 0 to 8 are hand-picked and 9 to 30 are
            // generated below.
            if (i < first.Length) { result[i] = new Material(first[i]); continue; }
            // Steps of 137.5 degrees keep neighbouring indices far apart in hue: index 9 gives
            // 1237.5 % 360 = 157.5, index 10 gives 295.
            var hue = i * 137.5f % 360f;
            // The limits 15 and 24 mirror the rarity ranges given for ParachuteMaterials and must
            // move together with them.
            var (saturation, value) = i < 15 ? (0.45f, 0.95f) : i < 24 ? (0.8f, 0.75f) : (1f, 1f);
            result[i] = new Material(FromHsv(hue, saturation, value));
        }
        return result;
    }

    /// <summary>
    /// Expects a hue from 0 up to but not including 360, and saturation and value from 0 to 1. Hue
    /// 157.5 with 0.45 and 0.95 gives c = 0.4275, x = 0.267 and m = 0.5225; sector 2 places them as
    /// (0, c, x), which comes out as (133, 242, 201).
    /// </summary>
    private static Color FromHsv(float hue, float saturation, float value)
    {
        var c = value * saturation;
        var x = c * (1f - MathF.Abs(hue / 60f % 2f - 1f));
        var m = value - c;
        var (r, g, b) = (int)(hue / 60f) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        // Rounds before the cast, which would otherwise cut the fraction off, and clamps so that
        // the byte cast can't wrap around.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new Color(B(r + m), B(g + m), B(b + m));
    }

    /// <summary>Dresses a parachute or glider (its second child) in <paramref name="material"/>.</summary>
    public static void Dress(SceneObject model, Material material)
    {
        // A model with fewer than two children is left as it is, with no error.
        if (model.Transform.ChildCount < 2) return;
        var r = model.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
        if (r != null) r.Material = material;
    }

    /// <summary>
    /// Adds the parts to the given object and returns that same object. It must have no children
    /// yet, or the canopy won't be the second child that Dress looks for.
    /// </summary>
    public static SceneObject Parachute(SceneObject o, Material? material = null)
    {
        Shapes.Part(o, "Lines", Shapes.Cached("Parachute/Lines", m =>
        {
            // Eight lines, four across and two deep. The lower ends are the upper ones pulled in
            // to 0.12 of x and 0.1 of z, so the lines fan out from the small bar at shoulder
            // height.
            foreach (var x in new[] { -1.6f, -0.6f, 0.6f, 1.6f })
            foreach (var z in new[] { -0.6f, 0.6f })
                m.Tube(new Vector3(x * 0.12f, 1.6f, z * 0.1f), new Vector3(x, 4.1f - 0.15f * MathF.Abs(x), z), 0.012f, 0.012f, 3, Line);
            m.Box(new Vector3(0f, 1.55f, 0f), new Vector3(0.4f, 0.05f, 0.1f), Line);
        }), Vector3.Zero);
        var canopy = Shapes.Part(o, "Canopy", CanopyMesh(4.4f, 3.2f), new Vector3(0f, 0.6f, 0f));
        // The ! relies on Shapes.Part giving the canopy a MeshRenderer; without one this line
        // throws.
        canopy.GetComponent<MeshRenderer>()!.Material = material ?? ParachuteMaterials[0];
        return o;
    }

    /// <summary>A ram-air canopy: an arched row of cells, white with stripes, centred above the origin.</summary>
    public static Mesh CanopyMesh(float span, float height) => Shapes.Cached($"Canopy/{span}/{height}", m =>
    {
        const int cells = 9;
        const float chord = 1.4f;
        for (var i = 0; i < cells; i++)
        {
            // Angles run from -1.1 to 1.1 radians over the nine cells. One cell's a1 comes from
            // the same formula as the next cell's a0, so neighbours share an edge without a gap.
            var a0 = (i / (float)cells - 0.5f) * 2.2f;
            var a1 = ((i + 1) / (float)cells - 0.5f) * 2.2f;
            // Maps an angle on the arch to a point. The middle stays at the given height and the
            // outer edges sink by 0.8 * (1 - cos 1.1), about 0.44. Since sin 1.1 is 0.89, a span
            // of 4.4 comes out about 3.9 wide.
            Vector3 P(float a, float z, float lift) => new(MathF.Sin(a) * span * 0.5f, height + MathF.Cos(a) * 0.8f - 0.8f + lift, z);
            var c = i % 2 == 0 ? Cloth : Cloth.Shade(0.78f);
            // Top, front and bottom of one cell.
            m.TwoSided(P(a0, -chord * 0.5f, 0.18f), P(a0, chord * 0.5f, 0.12f), P(a1, chord * 0.5f, 0.12f), P(a1, -chord * 0.5f, 0.18f), c, c.Shade(0.8f));
            // The underside, at lift 0. The next two quads close the +z and -z edges, whose
            // heights of 0.12 and 0.18 must match the lifts used by the top.
            m.TwoSided(P(a0, -chord * 0.5f, 0f), P(a1, -chord * 0.5f, 0f), P(a1, chord * 0.5f, 0f), P(a0, chord * 0.5f, 0f), c.Shade(0.85f), c.Shade(0.85f));
            m.TwoSided(P(a0, chord * 0.5f, 0f), P(a1, chord * 0.5f, 0f), P(a1, chord * 0.5f, 0.12f), P(a0, chord * 0.5f, 0.12f), c.Shade(0.7f), c.Shade(0.7f));
            m.TwoSided(P(a1, -chord * 0.5f, 0f), P(a0, -chord * 0.5f, 0f), P(a0, -chord * 0.5f, 0.18f), P(a1, -chord * 0.5f, 0.18f), c.Shade(0.7f), c.Shade(0.7f));
        }
    });

    public static SceneObject Glider(SceneObject o, Material? material = null)
    {
        Shapes.Part(o, "Frame", Shapes.Cached("Glider/Frame", m =>
        {
            m.Tube(new Vector3(0f, 1.7f, 0.9f), new Vector3(0f, 1.7f, -1.2f), 0.025f, 0.025f, 5, Line);
            m.Tube(new Vector3(0f, 1.7f, 0.2f), new Vector3(-0.45f, 0.7f, 0.3f), 0.02f, 0.02f, 5, Line);
            m.Tube(new Vector3(0f, 1.7f, 0.2f), new Vector3(0.45f, 0.7f, 0.3f), 0.02f, 0.02f, 5, Line);
            // The control bar. The hand points further down use the same y of 0.7 and z of 0.3, so
            // move them along with it.
            m.Tube(new Vector3(-0.5f, 0.7f, 0.3f), new Vector3(0.5f, 0.7f, 0.3f), 0.022f, 0.022f, 5, Line);
        }), Vector3.Zero);
        var wing = Shapes.Part(o, "Wing", Shapes.Cached("Glider/Wing", m =>
        {
            // A delta wing: two panels swept back from the nose, with a keel.
            var nose = new Vector3(0f, 1.8f, 1.2f);
            var tipL = new Vector3(-4.2f, 1.55f, -1.0f);
            var tipR = new Vector3(4.2f, 1.55f, -1.0f);
            var tail = new Vector3(0f, 1.75f, -1.3f);
            // The two panels list tail and tip in opposite order, which keeps their normals on the
            // same side although the shapes are mirrored.
            m.TwoSided(nose, tail, tipL, Cloth.Shade(0.8f), Cloth);
            m.TwoSided(nose, tipR, tail, Cloth.Shade(0.8f), Cloth);
            var up = new Vector3(0f, 0.015f, 0f);
            // Dark stripes raised by 0.015 so they don't flicker in the plane of the cloth. The
            // weights add up to 1, so the corners lie on the wing's own edges: halfway to the tip,
            // and 0.6 of the way to the tail.
            m.TwoSided(nose + up + new Vector3(0f, 0f, -0.3f), tail * 0.6f + nose * 0.4f + up, tipL * 0.5f + nose * 0.5f + up, new Color(40, 40, 40), new Color(40, 40, 40));
            m.TwoSided(nose + up + new Vector3(0f, 0f, -0.3f), tipR * 0.5f + nose * 0.5f + up, tail * 0.6f + nose * 0.4f + up, new Color(40, 40, 40), new Color(40, 40, 40));
        }), Vector3.Zero);
        wing.GetComponent<MeshRenderer>()!.Material = material ?? GliderMaterials[0];
        Shapes.Point(o, LeftHandPos, new Vector3(-0.35f, 0.7f, 0.3f), new Vector3(0f, 0f, 90f));
        Shapes.Point(o, RightHandPos, new Vector3(0.35f, 0.7f, 0.3f), new Vector3(0f, 0f, -90f));
        return o;
    }

    /// <summary>The twin-engine transport plane, about 24 m long, with spinning propellers.</summary>
    public static SceneObject Plane(SceneObject o)
    {
        Shapes.Part(o, "Body", Shapes.Cached("Plane/Body", m =>
        {
            var hull = new Color(150, 160, 150);
            var dark = new Color(90, 96, 90);
            m.Tube(new Vector3(0f, 2.2f, -9f), new Vector3(0f, 2.2f, 8f), 1.6f, 1.6f, 10, hull);
            m.Tube(new Vector3(0f, 2.2f, 8f), new Vector3(0f, 2.0f, 11f), 1.6f, 0.5f, 10, hull);
            m.Tube(new Vector3(0f, 2.6f, -9f), new Vector3(0f, 3.4f, -14f), 1.4f, 0.3f, 10, hull);
            m.Box(new Vector3(0f, 2.9f, 10.1f), new Vector3(1.6f, 0.5f, 1f), new Vector3(-20f, 0f, 0f), new Color(60, 110, 160));
            m.Box(new Vector3(0f, 3.6f, 1f), new Vector3(26f, 0.25f, 3.2f), hull.Shade(0.95f));
            m.Box(new Vector3(0f, 3.5f, -13f), new Vector3(8f, 0.2f, 1.8f), hull.Shade(0.95f));
            m.Box(new Vector3(0f, 5.2f, -13.2f), new Vector3(0.25f, 3.6f, 2.2f), hull.Shade(0.9f));
            // Engine housings, ending at z = 4. Their x of 5 either way and y of 3.2 are repeated
            // where the propellers are placed.
            foreach (var x in new[] { -5f, 5f })
                m.Tube(new Vector3(x, 3.2f, -0.5f), new Vector3(x, 3.2f, 4f), 0.65f, 0.55f, 8, dark);
            m.Box(new Vector3(0f, 2.3f, -7.5f), new Vector3(1.8f, 2f, 0.1f), new Color(60, 60, 60));
            m.Box(new Vector3(0f, 0.9f, 0.5f), new Vector3(3.6f, 0.2f, 0.8f), dark);
        }), Vector3.Zero);
        // Both propellers share one mesh, modelled around its own origin so that it turns about
        // its hub. The hub starts at -0.1, so placing it at z = 4.1 makes it meet the housing at
        // 4.
        foreach (var (name, x) in new[] { (PropellerLeft, -5f), (PropellerRight, 5f) })
            Shapes.Part(o, name, Shapes.Cached("Plane/Propeller", m =>
            {
                m.Box(Vector3.Zero, new Vector3(3.4f, 0.3f, 0.08f), new Color(40, 40, 40));
                m.Box(Vector3.Zero, new Vector3(0.3f, 3.4f, 0.08f), new Color(40, 40, 40));
                m.Tube(new Vector3(0f, 0f, -0.1f), new Vector3(0f, 0f, 0.4f), 0.3f, 0.05f, 6, new Color(200, 60, 40));
            }), new Vector3(x, 3.2f, 4.1f));
        o.AddComponent<Animator>().Controller = PropAnimators.Plane;
        return o;
    }
}
