/*
 * Turns a CharacterLook into a person made of boxes and a few round shapes. Build hands the rig a
 * callback that asks PartFor for one mesh per bone, then hangs the named points on the finished
 * bones. PartFor caches by look name and bone, and on a miss runs BuildPart, which draws most
 * bones itself and passes the chest to Torso and the head to Head, which in turn calls Eyes, Hair
 * and Hat. Coordinates are local to each bone's joint: limbs extend down -y, the trunk and head up
 * +y, and the face looks along +z.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Models;

/// <summary>
/// Low-poly people on the humanoid rig: one faceted part per bone (17 parts), coloured by a
/// <see cref="CharacterLook"/>, with the named holster and attachment points the game looks up.
/// </summary>
public static class CharacterModels
{
    /// <summary>Holster on the back for the melee weapon.</summary>
    public const string AxeHolster = "axeHolster";
    /// <summary>Holster on the right hip for the handgun.</summary>
    public const string HandgunHolster = "deagleHolster";
    /// <summary>Back holsters for the two long guns.</summary>
    public const string LeftHolster = "leftHolster";
    public const string RightHolster = "rightHolster";
    /// <summary>Where a weapon in the right hand is held (grip at the origin, barrel along +z of the point).</summary>
    public const string WeaponPoint = "weaponPoint";
    /// <summary>Where worn helmets and armour sit.</summary>
    public const string HelmetPoint = "helmetPoint";
    public const string ArmourPoint = "armourPoint";
    /// <summary>The bots' eye point for sight lines.</summary>
    public const string RayPoint = "RayPoint";

    /// <summary>Builds a person under a new object named <paramref name="name"/>, feet at its origin, facing +z.</summary>
    public static SceneObject Build(GameHost host, CharacterLook look, string? name = null, Transform? parent = null) =>
        Build(host.CreateObject(name ?? look.Name, parent), look);

    /// <summary>Dresses <paramref name="root"/> as a person of <paramref name="look"/>.</summary>
    public static SceneObject Build(SceneObject root, CharacterLook look)
    {
        // Proportions makes a new object on each read. BuildPart reads its own from the same look,
        // so skeleton and meshes agree on bone lengths.
        var p = look.Proportions;
        var bones = HumanoidRig.Build(root, p, bone => PartFor(look, bone));
        var chest = bones[HumanBones.Chest].SceneObject;
        var hips = bones[HumanBones.Hips].SceneObject;
        // Offsets that must clear the body scale with Bulk. The chest is 0.11 * b deep behind its
        // centre, so a holster at -0.14 * b stays behind the back of a heavy build too.
        var b = look.Bulk;
        // Back holsters cross behind the shoulders; the handgun hangs at the right hip, barrel down.
        Shapes.Point(chest, AxeHolster, new Vector3(0.02f, p.Chest * 0.55f, -0.14f * b), new Vector3(0f, 0f, 160f));
        // The long guns lean 35 degrees to either side of 90, which makes them cross. The
        // different depths, 0.15 and 0.17, keep one in front of the other where they do.
        Shapes.Point(chest, LeftHolster, new Vector3(-0.06f, p.Chest * 0.5f, -0.15f * b), new Vector3(0f, 180f, 125f));
        Shapes.Point(chest, RightHolster, new Vector3(0.06f, p.Chest * 0.5f, -0.17f * b), new Vector3(0f, 180f, 55f));
        // The hip box is 0.155 * b wide on each side, so 0.2 * b hangs the gun just outside it.
        Shapes.Point(hips, HandgunHolster, new Vector3(0.2f * b, -0.04f, 0f), new Vector3(90f, 0f, 0f));
        // The same quarter turn that points the holstered handgun down aims a held weapon along
        // the hand's -y, in line with the forearm.
        Shapes.Point(bones[HumanBones.RightHand].SceneObject, WeaponPoint, new Vector3(0f, -0.07f, 0.01f), new Vector3(90f, 0f, 0f));
        // No offset, so a helmet has to be modelled in the head bone's own coordinates; the same
        // goes for armour and the chest.
        Shapes.Point(bones[HumanBones.Head].SceneObject, HelmetPoint, Vector3.Zero);
        Shapes.Point(chest, ArmourPoint, Vector3.Zero);
        // Level with the drawn eyes, which sit at y = 0.145 on the front of the face. The offset
        // needs no scaling because heads have one size for all builds.
        Shapes.Point(bones[HumanBones.Head].SceneObject, RayPoint, new Vector3(0f, 0.14f, 0.12f));
        return root;
    }

    /// <summary>The part drawn by one bone for one look; shared by every copy of that look.</summary>
    public static Mesh PartFor(CharacterLook look, string bone) =>
        Shapes.Cached($"Char/{look.Name}/{bone}", mb => BuildPart(mb, look, bone));

    /// <summary>
    /// Draws the part of one bone; a bone name without a case leaves the mesh empty. Many boxes are
    /// 2 to 4 cm longer than their bone, so that neighbours overlap and bent joints don't show
    /// gaps.
    /// </summary>
    private static void BuildPart(MeshBuilder m, CharacterLook l, string bone)
    {
        var p = l.Proportions;
        var b = l.Bulk;
        // With a Bulk of 1.45 the torso is 45 percent wider, but limbs only about 20 percent (g =
        // 1.204).
        var g = MathF.Sqrt(b); // limb girth grows slower than the torso
        // Colour of a full-length upper arm. T-shirts don't use it, since their arm is split into
        // sleeve and skin below. Overalls show the shirt beneath, which has the accent colour in
        // Torso as well.
        var sleeve = l.Top switch
        {
            TopStyle.Tank => l.Skin,
            TopStyle.Overalls => l.Accent,
            _ => l.TopColor,
        };
        var longSleeves = l.Top is TopStyle.Jacket or TopStyle.Hoodie or TopStyle.Suit;
        var hand = l.Extras.HasFlag(LookExtras.Gloves) ? new Color(40, 38, 36) : l.Skin;
        switch (bone)
        {
            case HumanBones.Hips:
                m.Box(new Vector3(0f, 0.01f, 0f), new Vector3(0.31f * b, 0.16f, 0.2f * b), l.Top == TopStyle.Overalls ? l.TopColor : l.Pants);
                // The belt is 0.01 * b wider than the hips, so it stands out instead of sharing
                // their surface. Overalls take their belt from Pants, although the rest of their
                // legwear uses TopColor.
                m.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.32f * b, 0.035f, 0.21f * b), l.Top == TopStyle.Suit ? Color.Black : l.Pants.Shade(0.55f));
                break;
            case HumanBones.Spine:
                m.Box(new Vector3(0f, p.Spine * 0.5f, 0f), new Vector3(0.29f * b, p.Spine + 0.03f, 0.19f * b), l.Top == TopStyle.Overalls ? l.TopColor : l.TopColor.Shade(0.95f));
                break;
            case HumanBones.Chest:
                Torso(m, l, p, b);
                break;
            case HumanBones.Neck:
                // Takes the mask's colour under a balaclava, so that the mask runs on down to the
                // collar.
                m.Box(new Vector3(0f, p.Neck * 0.5f, 0f), new Vector3(0.09f * g, p.Neck + 0.03f, 0.09f * g), l.Headwear == Headwear.Balaclava ? l.HeadwearColor : l.Skin);
                break;
            case HumanBones.Head:
                Head(m, l);
                break;
            case HumanBones.LeftUpperArm:
            case HumanBones.RightUpperArm:
                if (l.Top == TopStyle.TShirt)
                {
                    // The sleeve ends at about 0.53 of the upper arm and the bare part starts at
                    // 0.47, so the two overlap. The sleeve is thicker and hides the seam.
                    m.Box(new Vector3(0f, -p.UpperArm * 0.25f, 0f), new Vector3(0.11f * g, p.UpperArm * 0.55f, 0.11f * g), l.TopColor);
                    m.Box(new Vector3(0f, -p.UpperArm * 0.72f, 0f), new Vector3(0.085f * g, p.UpperArm * 0.5f, 0.085f * g), l.Skin);
                }
                else m.Box(new Vector3(0f, -p.UpperArm * 0.5f, 0f), new Vector3(0.1f * g, p.UpperArm + 0.03f, 0.1f * g), sleeve);
                break;
            case HumanBones.LeftLowerArm:
            case HumanBones.RightLowerArm:
                m.Box(new Vector3(0f, -p.LowerArm * 0.5f, 0f), new Vector3(0.085f * g, p.LowerArm + 0.02f, 0.085f * g), longSleeves ? l.TopColor.Shade(0.92f) : l.Skin);
                // The cuff covers the last 4 cm before the wrist and is slightly thicker than the
                // sleeve so that it shows.
                if (longSleeves) m.Box(new Vector3(0f, -p.LowerArm + 0.02f, 0f), new Vector3(0.092f * g, 0.04f, 0.092f * g), l.Accent);
                break;
            case HumanBones.LeftHand:
            case HumanBones.RightHand:
                m.Box(new Vector3(0f, -0.05f, 0.005f), new Vector3(0.075f, 0.1f, 0.05f), hand);
                // The thumb. Left is at -x, so the left thumb sits at +x and the right one at -x,
                // both towards the body.
                m.Box(new Vector3(bone == HumanBones.LeftHand ? 0.035f : -0.035f, -0.04f, 0.03f), new Vector3(0.025f, 0.05f, 0.025f), hand);
                break;
            case HumanBones.LeftUpperLeg:
            case HumanBones.RightUpperLeg:
                m.Box(new Vector3(0f, -p.UpperLeg * 0.5f, 0f), new Vector3(0.13f * g, p.UpperLeg + 0.03f, 0.14f * g), l.Top == TopStyle.Overalls ? l.TopColor : l.Pants);
                break;
            case HumanBones.LeftLowerLeg:
            case HumanBones.RightLowerLeg:
            {
                // Red alone stands in for darkness: Boots with 70 pass and Sneaker with 230
                // doesn't, while the Athlete's green (40, 190, 90) passes too. Shoes in exactly
                // the trouser colour get no shaft.
                var boots = l.Shoes.R < 120 && l.Shoes != l.Pants;
                m.Box(new Vector3(0f, -p.LowerLeg * 0.42f, 0f), new Vector3(0.11f * g, p.LowerLeg * 0.86f, 0.12f * g), l.Top == TopStyle.Overalls ? l.TopColor : l.Pants.Shade(0.93f));
                // The shaft runs from 0.69 to 1.01 of the lower leg, overlapping the trousers,
                // which end at 0.85. Being 0.01 * g thicker, it covers them.
                if (boots) m.Box(new Vector3(0f, -p.LowerLeg * 0.85f, 0f), new Vector3(0.12f * g, p.LowerLeg * 0.32f, 0.13f * g), l.Shoes);
                break;
            }
            case HumanBones.LeftFoot:
            case HumanBones.RightFoot:
                m.Box(new Vector3(0f, -0.04f, 0.045f), new Vector3(0.11f, 0.08f, 0.24f), l.Shoes);
                // The sole is a little larger than the shoe, so its rim shows. Light shoes, with
                // red above 200, get a reddish sole and others a nearly black one.
                m.Box(new Vector3(0f, -0.075f, 0.045f), new Vector3(0.115f, 0.015f, 0.245f), l.Shoes == Color.White || l.Shoes.R > 200 ? new Color(180, 60, 50) : new Color(30, 28, 26));
                break;
        }
    }

    /// <summary>
    /// Draws the chest from the inside out: body and shoulders, then the details of the clothing
    /// style, then extras. Each layer has to reach a little further out than the one it lies on, or
    /// it would be hidden or flicker.
    /// </summary>
    private static void Torso(MeshBuilder m, CharacterLook l, HumanoidProportions p, float b)
    {
        var h = p.Chest;
        // Centre depth for flat details: 4 mm in front of the chest's surface. A panel 0.01 thick
        // then shows 9 mm and keeps 1 mm inside, so no gap opens behind it.
        var front = 0.11f * b + 0.004f;
        var shirt = l.Top == TopStyle.Overalls ? l.Accent : l.TopColor;
        m.Box(new Vector3(0f, h * 0.5f, 0f), new Vector3(0.36f * b, h + 0.04f, 0.22f * b), shirt);
        // Shoulders: rounded by a second, narrower box.
        var shoulder = l.Top == TopStyle.Tank ? l.Skin : shirt;
        // Follows the shoulder joints, not the chest, and reaches 3 cm past each. At Bulk 1 that
        // is 0.46 wide against a chest of 0.36.
        m.Box(new Vector3(0f, h - 0.02f, 0f), new Vector3(2f * p.ShoulderWidth + 0.06f, 0.07f, 0.17f * b), shoulder);
        // The shoulder box of a tank top is skin, so this narrower and slightly higher box brings
        // the cloth back between the bare shoulders.
        if (l.Top == TopStyle.Tank) m.Box(new Vector3(0f, h - 0.005f, 0f), new Vector3(0.26f * b, 0.06f, 0.225f * b), l.TopColor);
        switch (l.Top)
        {
            case TopStyle.Jacket:
                m.Box(new Vector3(0f, h * 0.5f, front), new Vector3(0.1f, h + 0.02f, 0.01f), l.Accent);
                m.Box(new Vector3(0f, h + 0.01f, 0.01f), new Vector3(0.26f * b, 0.05f, 0.2f * b), l.TopColor.Shade(0.8f));
                break;
            case TopStyle.Suit:
                m.Box(new Vector3(0f, h * 0.55f, front), new Vector3(0.1f, h * 0.9f, 0.01f), White);
                // The tie sits 6 mm further forward than the shirt front, or it would be buried in
                // it. A white accent would vanish against the white shirt, so it is replaced by
                // red.
                m.Box(new Vector3(0f, h * 0.5f, front + 0.006f), new Vector3(0.035f, h * 0.75f, 0.01f), l.Accent == White ? new Color(170, 30, 40) : l.Accent);
                break;
            case TopStyle.Hoodie:
                m.Box(new Vector3(0f, h + 0.02f, -0.085f * b), new Vector3(0.24f, 0.12f, 0.09f), l.TopColor.Shade(0.85f));
                m.Box(new Vector3(0f, h * 0.22f, front), new Vector3(0.2f * b, 0.08f, 0.01f), l.TopColor.Shade(0.8f));
                break;
            case TopStyle.Overalls:
                // The bib reaches 0.64 of the chest height. The two straps start at 0.5 and end at
                // the top, overlapping the bib so that they look joined.
                m.Box(new Vector3(0f, h * 0.32f, front), new Vector3(0.24f * b, h * 0.64f, 0.012f), l.TopColor);
                m.Box(new Vector3(-0.08f * b, h * 0.75f, front), new Vector3(0.035f, h * 0.5f, 0.012f), l.TopColor);
                m.Box(new Vector3(0.08f * b, h * 0.75f, front), new Vector3(0.035f, h * 0.5f, 0.012f), l.TopColor);
                break;
        }
        // The band goes all round the chest but stands out only 0.0025 * b, less than the front
        // panels, so a jacket's front strip or a tie still runs over it.
        if (l.Extras.HasFlag(LookExtras.Stripes))
            m.Box(new Vector3(0f, h * 0.6f, 0f), new Vector3(0.365f * b, 0.05f, 0.225f * b), l.Accent);
        if (l.Extras.HasFlag(LookExtras.Backpack))
        {
            // At Bulk 1 the pack starts at z = -0.105, just inside the back's surface at -0.11,
            // and the pocket below overlaps its rear face at -0.225. Both are coloured from the
            // accent, so they follow the outfit.
            m.Box(new Vector3(0f, h * 0.45f, -0.165f * b), new Vector3(0.28f, 0.34f, 0.12f), l.Accent.Shade(0.8f));
            m.Box(new Vector3(0f, h * 0.25f, -0.23f * b), new Vector3(0.22f, 0.12f, 0.04f), l.Accent.Shade(0.65f));
        }
        if (l.Extras.HasFlag(LookExtras.Scarf))
            m.Box(new Vector3(0f, h + 0.02f, 0.015f), new Vector3(0.22f, 0.07f, 0.2f), l.Accent);
    }

    private static readonly Color White = new(236, 236, 232);
    private static readonly Color Eye = new(30, 30, 38);

    /// <summary>
    /// Sizes here ignore Bulk and Height. A balaclava replaces the whole face and returns early, so
    /// hair, beard and glasses set on such a look are not drawn.
    /// </summary>
    private static void Head(MeshBuilder m, CharacterLook l)
    {
        var skin = l.Skin;
        if (l.Headwear == Headwear.Balaclava)
        {
            // The mask is slightly larger than a bare head, with its front at z = 0.121. The
            // skin-coloured slit reaches 0.123 and the eyes 0.130, which keeps them visible in
            // that order.
            m.Box(new Vector3(0f, 0.125f, 0.005f), new Vector3(0.212f, 0.25f, 0.232f), l.HeadwearColor);
            m.Box(new Vector3(0f, 0.145f, 0.118f), new Vector3(0.15f, 0.04f, 0.01f), skin);
            Eyes(m, 0.124f);
            return;
        }
        m.Box(new Vector3(0f, 0.12f, 0.005f), new Vector3(0.2f, 0.24f, 0.22f), skin);
        m.Box(new Vector3(0f, 0.105f, 0.125f), new Vector3(0.04f, 0.05f, 0.035f), skin.Shade(0.9f));
        m.Box(new Vector3(-0.105f, 0.12f, 0f), new Vector3(0.02f, 0.05f, 0.04f), skin.Shade(0.92f));
        m.Box(new Vector3(0.105f, 0.12f, 0f), new Vector3(0.02f, 0.05f, 0.04f), skin.Shade(0.92f));
        m.Box(new Vector3(0f, 0.05f, 0.116f), new Vector3(0.06f, 0.012f, 0.01f), skin.Shade(0.7f));
        Eyes(m, 0.116f);
        Hair(m, l);
        if (l.Extras.HasFlag(LookExtras.Beard))
            m.Box(new Vector3(0f, 0.045f, 0.075f), new Vector3(0.205f, 0.09f, 0.085f), l.HairColor.Shade(0.9f));
        if (l.Extras.HasFlag(LookExtras.Glasses))
        {
            // The front of the glasses reaches z = 0.126, just past the eyes at 0.122. The second
            // box is wider than the head, so its sides show as the temples.
            m.Box(new Vector3(0f, 0.14f, 0.12f), new Vector3(0.18f, 0.045f, 0.012f), new Color(20, 20, 24));
            m.Box(new Vector3(0f, 0.155f, 0.05f), new Vector3(0.205f, 0.012f, 0.14f), new Color(20, 20, 24));
        }
        Hat(m, l);
    }

    /// <summary>
    /// The depth is a parameter because the face lies further forward under a mask: 0.124 there,
    /// 0.116 on a bare head.
    /// </summary>
    private static void Eyes(MeshBuilder m, float z)
    {
        m.Box(new Vector3(-0.045f, 0.145f, z), new Vector3(0.032f, 0.026f, 0.012f), Eye);
        m.Box(new Vector3(0.045f, 0.145f, z), new Vector3(0.032f, 0.026f, 0.012f), Eye);
    }

    /// <summary>
    /// Bald has no case and so adds nothing. Hair is drawn under headwear as well, and what the hat
    /// leaves uncovered stays visible.
    /// </summary>
    private static void Hair(MeshBuilder m, CharacterLook l)
    {
        var c = l.HairColor;
        // The lower edge stays at y = 0.2, which is 4 cm below the top of the head, and height
        // only grows upwards: 0.05 ends at 0.25 and 0.08 at 0.28.
        void Cap(float height) => m.Box(new Vector3(0f, 0.24f - 0.04f + height * 0.5f, -0.005f), new Vector3(0.215f, height, 0.235f), c);
        // Hangs from the top of the head at 0.24, so height grows downwards here: 0.14 ends at y =
        // 0.1.
        void Back(float height) => m.Box(new Vector3(0f, 0.24f - height * 0.5f, -0.105f), new Vector3(0.212f, height, 0.035f), c);
        switch (l.Hair)
        {
            case HairStyle.Buzz:
                Cap(0.05f);
                break;
            case HairStyle.Short:
                Cap(0.08f); Back(0.14f);
                break;
            case HairStyle.Spiky:
                Cap(0.07f); Back(0.12f);
                // Three spikes at x = -0.06, 0 and 0.06. The Abs term sets the outer two back to z
                // = -0.02 while the middle one stays at 0.02.
                for (var i = -1; i <= 1; i++)
                    m.Cylinder(new Vector3(i * 0.06f, 0.28f, 0.02f - 0.04f * Math.Abs(i)), 0.05f, 0f, 0.09f, 4, c);
                break;
            case HairStyle.Long:
                Cap(0.08f);
                // Used instead of Back: it reaches from 0.25 down to -0.05, past the head joint
                // and over the neck. The next two boxes cover the ears.
                m.Box(new Vector3(0f, 0.1f, -0.1f), new Vector3(0.225f, 0.3f, 0.05f), c);
                m.Box(new Vector3(-0.11f, 0.12f, -0.03f), new Vector3(0.03f, 0.24f, 0.12f), c);
                m.Box(new Vector3(0.11f, 0.12f, -0.03f), new Vector3(0.03f, 0.24f, 0.12f), c);
                break;
            case HairStyle.Ponytail:
                Cap(0.08f); Back(0.12f);
                m.Tube(new Vector3(0f, 0.2f, -0.12f), new Vector3(0f, 0.0f, -0.19f), 0.035f, 0.02f, 5, c);
                break;
            case HairStyle.Bun:
                Cap(0.08f); Back(0.12f);
                m.Blob(new Vector3(0f, 0.27f, -0.07f), new Vector3(0.06f, 0.05f, 0.06f), c);
                break;
            case HairStyle.Mohawk:
                // No Cap call here, so the scalp stays bare on both sides of the strip.
                m.Box(new Vector3(0f, 0.27f, -0.01f), new Vector3(0.05f, 0.11f, 0.24f), c);
                break;
            case HairStyle.Afro:
                m.Blob(new Vector3(0f, 0.21f, -0.02f), new Vector3(0.16f, 0.13f, 0.16f), c);
                break;
        }
    }

    /// <summary>
    /// Headwear.None has no case and adds nothing; a balaclava never gets this far because Head has
    /// already returned.
    /// </summary>
    private static void Hat(MeshBuilder m, CharacterLook l)
    {
        var c = l.HeadwearColor;
        switch (l.Headwear)
        {
            case Headwear.Cap:
                m.Box(new Vector3(0f, 0.245f, -0.005f), new Vector3(0.225f, 0.07f, 0.24f), c);
                m.Box(new Vector3(0f, 0.215f, 0.15f), new Vector3(0.2f, 0.015f, 0.1f), c.Shade(0.85f));
                break;
            case Headwear.Beanie:
                m.Box(new Vector3(0f, 0.235f, -0.005f), new Vector3(0.228f, 0.11f, 0.24f), c);
                // The brim is 4 mm wider and deeper than the beanie, so it shows as a fold around
                // it.
                m.Box(new Vector3(0f, 0.19f, -0.005f), new Vector3(0.232f, 0.03f, 0.244f), c.Shade(0.8f));
                m.Blob(new Vector3(0f, 0.31f, 0f), new Vector3(0.035f, 0.035f, 0.035f), c.Shade(1.2f));
                break;
            case Headwear.Bandana:
                m.Box(new Vector3(0f, 0.225f, -0.005f), new Vector3(0.222f, 0.06f, 0.24f), c);
                m.Box(new Vector3(0f, 0.2f, -0.135f), new Vector3(0.05f, 0.05f, 0.04f), c.Shade(0.85f));
                break;
            case Headwear.Hat:
                m.Box(new Vector3(0f, 0.225f, 0f), new Vector3(0.38f, 0.02f, 0.38f), c);
                m.Box(new Vector3(0f, 0.28f, 0f), new Vector3(0.21f, 0.1f, 0.21f), c);
                // The hatband is 5 mm wider than the crown for the same reason, and it rests just
                // above the brim.
                m.Box(new Vector3(0f, 0.245f, 0f), new Vector3(0.215f, 0.025f, 0.215f), c.Shade(0.5f));
                break;
            case Headwear.Headset:
                // The headband and the microphone have a fixed dark colour; only the ear cups show
                // HeadwearColor. The microphone arm starts at the left cup and ends in front of
                // the mouth.
                m.Box(new Vector3(0f, 0.26f, 0f), new Vector3(0.24f, 0.02f, 0.04f), new Color(30, 30, 34));
                m.Box(new Vector3(-0.115f, 0.13f, 0f), new Vector3(0.04f, 0.08f, 0.08f), c);
                m.Box(new Vector3(0.115f, 0.13f, 0f), new Vector3(0.04f, 0.08f, 0.08f), c);
                m.Tube(new Vector3(-0.115f, 0.1f, 0.03f), new Vector3(-0.04f, 0.06f, 0.12f), 0.008f, 0.008f, 4, new Color(30, 30, 34));
                break;
        }
    }
}
