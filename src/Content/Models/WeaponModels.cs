/*
 * Turns a WeaponModel into a scene object made of code-built meshes and named points. Build
 * fetches the body from BodyMesh, which picks shapes by pose family and leaves the rifle family to
 * Rifle, then adds the points that Points gives for the same weapon. The coordinates in Points and
 * in the mesh code are written separately, so a change of barrel length or grip has to be made in
 * both. Body meshes are cached under a key made from the weapon's name, so weapons need distinct
 * names.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Game.Loot;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// The weapons, built with the grip at the origin and the barrel along +z, each with a muzzle point, a holster
/// point (how it hangs on a holster), a left-hand grip point for two-handed holds and, where one fits, a scope mount.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// Taken from VehicleModels, so one name finds the firing point on vehicles and hand weapons
    /// alike.
    /// </summary>
    public const string Muzzle = VehicleModels.Muzzle;
    public const string HolsterPoint = "HolsterPoint";
    public const string LeftHandGrip = "LeftHandGrip";
    public const string ScopeMount = "ScopeMount";
    /// <summary>The pump of the shotgun, moved by its own animator.</summary>
    public const string Pump = "Pump";

    public static readonly WeaponModel Axe = new("Axe", 0, WeaponClass.Melee);
    public static readonly WeaponModel Handgun = new(Game.Weapons.WeaponCatalog.HandgunName, 3, WeaponClass.Handgun);
    public static readonly WeaponModel Shotgun = new(Game.Weapons.WeaponCatalog.ShotgunName, 1, WeaponClass.Shotgun);
    public static readonly WeaponModel Smg = new("SMG", 6, WeaponClass.Rifle);
    /// <summary>
    /// Shares type number 5 with MarksmanRifle, so the number alone can't tell the two apart; the
    /// name can.
    /// </summary>
    public static readonly WeaponModel AssaultRifle = new("AssaultRifle", 5, WeaponClass.Rifle);
    public static readonly WeaponModel MarksmanRifle = new("MarksmanRifle", 5, WeaponClass.Rifle);
    public static readonly WeaponModel SniperRifle = new("SniperRifle", 2, WeaponClass.Sniper);
    public static readonly WeaponModel RocketLauncher = new("RocketLauncher", 4, WeaponClass.Rocket);

    /// <summary>
    /// Static fields are set in the order they are written, so this list must stay below the
    /// weapons it names or it would hold nulls.
    /// </summary>
    public static readonly IReadOnlyList<WeaponModel> All = new[] { Axe, Handgun, Shotgun, Smg, AssaultRifle, MarksmanRifle, SniperRifle, RocketLauncher };

    /// <summary>
    /// Names are compared exactly, case included: "SMG" finds its weapon, while "Smg" gives null.
    /// </summary>
    public static WeaponModel? Find(string name) => All.FirstOrDefault(w => w.Name == name);

    private static readonly Color Steel = new(70, 72, 78);
    private static readonly Color Dark = new(38, 40, 44);
    private static readonly Color Wood = new(128, 84, 50);
    private static readonly Color Olive = new(92, 100, 62);
    private static readonly Color Tan = new(176, 150, 104);

    /// <summary>Builds the model of <paramref name="weapon"/> under a new object of the weapon's name.</summary>
    public static SceneObject Build(GameHost host, WeaponModel weapon, Transform? parent = null) =>
        Build(host.CreateObject(weapon.Name, parent), weapon);

    /// <summary>Dresses <paramref name="root"/> as <paramref name="weapon"/>.</summary>
    public static SceneObject Build(SceneObject root, WeaponModel weapon)
    {
        Shapes.Part(root, "Body", BodyMesh(weapon), Vector3.Zero);
        var (muzzle, grip, holster, scope) = Points(weapon);
        Shapes.Point(root, Muzzle, muzzle);
        Shapes.Point(root, LeftHandGrip, grip);
        Shapes.Point(root, HolsterPoint, holster);
        // Points gives a scope position to the rifle family alone, so code that looks for
        // ScopeMount must cope with its absence.
        if (scope is { } s) Shapes.Point(root, ScopeMount, s);
        // Records compare by value, so an equal copy of the shotgun's record gets the pump as
        // well.
        if (weapon == Shotgun)
        {
            // The pump is a separate part with its mesh built around its own origin, so it can
            // slide without touching the shared body. Resting at z 0.33 and 0.14 long, it covers
            // 0.26 to 0.40 of the lower tube; the shotgun's left-hand grip has the same position
            // and should move with it.
            Shapes.Part(root, Pump, Shapes.Cached("Weapon/remmington/Pump", m => m.Box(new Vector3(0f, 0f, 0f), new Vector3(0.05f, 0.045f, 0.14f), Wood.Shade(0.85f))), new Vector3(0f, 0.015f, 0.33f));
            root.AddComponent<Animator>().Controller = PropAnimators.ShotgunPump;
        }
        return root;
    }

    /// <summary>
    /// Positions are in the weapon's own space, with the muzzle at or near the front end. The last
    /// arm serves the rifle family: its 0.42 for the SMG and 0.65 for the others repeat the barrel
    /// length in Rifle and must change with it. A class added to the enum without an arm here would
    /// also get these values.
    /// </summary>
    private static (Vector3 Muzzle, Vector3 Grip, Vector3 Holster, Vector3? Scope) Points(WeaponModel w) => w.Class switch
    {
        WeaponClass.Melee => (new Vector3(0f, 0.06f, 0.55f), new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0f, 0.25f), null),
        WeaponClass.Handgun => (new Vector3(0f, 0.07f, 0.2f), new Vector3(0f, -0.02f, 0.02f), Vector3.Zero, null),
        WeaponClass.Shotgun => (new Vector3(0f, 0.06f, 0.62f), new Vector3(0f, 0.015f, 0.33f), new Vector3(0f, 0f, 0.15f), null),
        WeaponClass.Sniper => (new Vector3(0f, 0.06f, 0.9f), new Vector3(0f, 0.02f, 0.35f), new Vector3(0f, 0f, 0.25f), null),
        WeaponClass.Rocket => (new Vector3(0f, 0.12f, 0.75f), new Vector3(0f, 0.02f, 0.3f), new Vector3(0f, 0f, 0.2f), null),
        _ => (new Vector3(0f, 0.06f, w == Smg ? 0.42f : 0.65f), new Vector3(0f, 0.02f, 0.3f), new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0.12f, 0.08f)),
    };

    /// <summary>The faceted body of a weapon (shared by every copy).</summary>
    public static Mesh BodyMesh(WeaponModel w) => Shapes.Cached("Weapon/" + w.Name, m =>
    {
        switch (w.Class)
        {
            case WeaponClass.Melee:
                // Box takes a centre and a full size: the handle, centred at z 0.2 and 0.7 long,
                // runs from -0.15 to 0.55, which is where Points puts the axe's muzzle.
                m.Box(new Vector3(0f, 0f, 0.2f), new Vector3(0.035f, 0.035f, 0.7f), Wood);
                m.Box(new Vector3(0f, 0.06f, 0.5f), new Vector3(0.025f, 0.16f, 0.1f), Steel);
                m.Box(new Vector3(0f, 0.15f, 0.5f), new Vector3(0.02f, 0.04f, 0.16f), new Color(190, 194, 200));
                break;
            case WeaponClass.Handgun:
                m.Box(new Vector3(0f, -0.04f, 0f), new Vector3(0.035f, 0.11f, 0.05f), Dark);
                m.Box(new Vector3(0f, 0.045f, 0.07f), new Vector3(0.038f, 0.05f, 0.22f), new Color(170, 172, 178));
                m.Box(new Vector3(0f, 0.005f, 0.05f), new Vector3(0.012f, 0.03f, 0.05f), Dark);
                break;
            case WeaponClass.Shotgun:
                m.Box(new Vector3(0f, -0.01f, -0.18f), new Vector3(0.045f, 0.09f, 0.3f), Wood);
                m.Box(new Vector3(0f, 0.03f, 0.08f), new Vector3(0.05f, 0.07f, 0.22f), Steel);
                // The upper tube is the barrel, ending at 0.63, just past the muzzle point at
                // 0.62; the lower one runs through the pump.
                m.Tube(new Vector3(0f, 0.055f, 0.15f), new Vector3(0f, 0.055f, 0.63f), 0.018f, 0.018f, 6, Dark);
                m.Tube(new Vector3(0f, 0.02f, 0.15f), new Vector3(0f, 0.02f, 0.55f), 0.015f, 0.015f, 6, Steel);
                break;
            case WeaponClass.Sniper:
                m.Box(new Vector3(0f, -0.015f, -0.22f), new Vector3(0.05f, 0.11f, 0.34f), Olive);
                m.Box(new Vector3(0f, 0.03f, 0.12f), new Vector3(0.05f, 0.07f, 0.4f), Olive.Shade(0.8f));
                m.Tube(new Vector3(0f, 0.05f, 0.3f), new Vector3(0f, 0.05f, 0.92f), 0.014f, 0.012f, 6, Dark);
                m.Tube(new Vector3(0f, 0.12f, -0.04f), new Vector3(0f, 0.12f, 0.3f), 0.03f, 0.03f, 8, Dark);
                m.Box(new Vector3(0f, -0.07f, 0.02f), new Vector3(0.03f, 0.1f, 0.04f), Dark);
                m.Box(new Vector3(0f, -0.04f, 0.46f), new Vector3(0.08f, 0.01f, 0.01f), Dark);
                break;
            case WeaponClass.Rocket:
                m.Tube(new Vector3(0f, 0.12f, -0.45f), new Vector3(0f, 0.12f, 0.75f), 0.07f, 0.07f, 8, Olive);
                // A wider ring from 0.68 to 0.8 surrounds the front end, so it reaches 0.05 beyond
                // the muzzle point.
                m.Tube(new Vector3(0f, 0.12f, 0.68f), new Vector3(0f, 0.12f, 0.8f), 0.085f, 0.085f, 8, Olive.Shade(0.7f));
                m.Box(new Vector3(0f, -0.02f, 0f), new Vector3(0.035f, 0.12f, 0.05f), Dark);
                m.Box(new Vector3(0f, -0.02f, 0.3f), new Vector3(0.035f, 0.12f, 0.05f), Dark);
                m.Box(new Vector3(-0.08f, 0.18f, 0.2f), new Vector3(0.05f, 0.06f, 0.12f), Dark);
                break;
            default:
                Rifle(m, w);
                break;
        }
    });

    private static void Rifle(MeshBuilder m, WeaponModel w)
    {
        var smg = w == Smg;
        var marksman = w == MarksmanRifle;
        // A weapon that is neither the SMG nor the marksman rifle gets the assault rifle's colour
        // and size.
        var body = smg ? Dark : marksman ? Tan : new Color(54, 58, 52);
        var length = smg ? 0.42f : 0.65f;
        m.Box(new Vector3(0f, 0f, smg ? -0.12f : -0.2f), new Vector3(0.04f, 0.08f, smg ? 0.16f : 0.26f), marksman ? Wood : Dark);
        m.Box(new Vector3(0f, 0.03f, 0.1f), new Vector3(0.05f, 0.08f, smg ? 0.25f : 0.32f), body);
        m.Tube(new Vector3(0f, 0.05f, 0.2f), new Vector3(0f, 0.05f, length), 0.013f, 0.012f, 6, Dark);
        m.Box(new Vector3(0f, -0.07f, 0.14f), new Vector3(0.03f, smg ? 0.14f : 0.12f, 0.05f), Dark);
        m.Box(new Vector3(0f, -0.05f, 0.01f), new Vector3(0.03f, 0.08f, 0.035f), Dark);
        // This piece spans z 0.24 to 0.40, which suits a barrel ending at 0.65 but would hide
        // nearly all of the SMG's, which ends at 0.42.
        if (!smg) m.Box(new Vector3(0f, 0.035f, 0.32f), new Vector3(0.045f, 0.05f, 0.16f), body.Shade(0.8f));
        // Centred at z 0.08, directly below the scope mount that Points sets at height 0.12.
        m.Box(new Vector3(0f, 0.085f, 0.08f), new Vector3(0.02f, 0.02f, 0.12f), Dark);
    }
}
