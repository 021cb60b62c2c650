using System.Numerics;
using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;
using B = Islefall.Platform.Animation.HumanBones;

namespace Islefall.Content.Animation;

/// <summary>The key poses the humanoid clips are made of. Positive pitch leans a spine forward and swings a hanging limb back.</summary>
internal static class HumanoidPoses
{
    public static Pose Stand => new Pose()
        .Set(B.LeftUpperArm, 0f, 0f, -6f).Set(B.RightUpperArm, 0f, 0f, 6f)
        .Set(B.LeftLowerArm, -8f).Set(B.RightLowerArm, -8f)
        .Set(B.Spine, 0f).Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Hips, 0f)
        .Set(B.LeftUpperLeg, 0f).Set(B.RightUpperLeg, 0f).Set(B.LeftLowerLeg, 0f).Set(B.RightLowerLeg, 0f)
        .Set(B.LeftFoot, 0f).Set(B.RightFoot, 0f);

    public static Pose Breathe => Stand.Plus(new Pose().Set(B.Chest, -3f).Set(B.LeftUpperArm, 0f, 0f, -2f).Set(B.RightUpperArm, 0f, 0f, 2f).Raise(0f, 0.005f, 0f));

    public static Pose Crouch => Stand.With(new Pose()
        .Set(B.LeftUpperLeg, -80f, 0f, -8f).Set(B.RightUpperLeg, -70f, 0f, 8f)
        .Set(B.LeftLowerLeg, 115f).Set(B.RightLowerLeg, 105f)
        .Set(B.LeftFoot, -35f).Set(B.RightFoot, -35f)
        .Set(B.Spine, 25f).Set(B.Chest, 8f).Set(B.Head, -25f)
        .Set(B.LeftUpperArm, -25f, 0f, -8f).Set(B.RightUpperArm, -25f, 0f, 8f)
        .Set(B.LeftLowerArm, -40f).Set(B.RightLowerArm, -40f)
        .Raise(0f, -0.34f, 0f));

    /// <summary>The four key poses of a step cycle (contact, passing, mirrored contact, mirrored passing), added to a stance.</summary>
    public static Pose[] Gait(Pose stance, float swing, float knee, float arm, float elbow, float lean, float bob)
    {
        var contact = new Pose()
            .Set(B.LeftUpperLeg, -swing).Set(B.LeftLowerLeg, knee * 0.15f).Set(B.LeftFoot, swing * 0.6f)
            .Set(B.RightUpperLeg, swing * 0.8f).Set(B.RightLowerLeg, knee * 0.55f).Set(B.RightFoot, -swing * 0.4f)
            .Set(B.RightUpperArm, -arm).Set(B.LeftUpperArm, arm * 0.8f)
            .Set(B.RightLowerArm, -elbow).Set(B.LeftLowerArm, -elbow * 0.6f)
            .Set(B.Spine, lean).Set(B.Chest, 0f, -arm * 0.2f, 0f).Set(B.Hips, 0f, swing * 0.15f, 0f)
            .Raise(0f, -bob, 0f);
        var passing = new Pose()
            .Set(B.LeftUpperLeg, swing * 0.15f).Set(B.LeftLowerLeg, knee * 0.1f).Set(B.LeftFoot, -swing * 0.1f)
            .Set(B.RightUpperLeg, -swing * 0.45f).Set(B.RightLowerLeg, knee).Set(B.RightFoot, -knee * 0.3f)
            .Set(B.RightUpperArm, -arm * 0.1f).Set(B.LeftUpperArm, 0f)
            .Set(B.RightLowerArm, -elbow * 0.8f).Set(B.LeftLowerArm, -elbow * 0.8f)
            .Set(B.Spine, lean).Set(B.Chest, 0f).Set(B.Hips, 0f)
            .Raise(0f, bob * 0.4f, 0f);
        return new[] { stance.Plus(contact), stance.Plus(passing), stance.Plus(contact.Mirror()), stance.Plus(passing.Mirror()) };
    }

    /// <summary>Sitting, as in a car seat: thighs level, shins down, hands forward.</summary>
    public static Pose Sit => Stand.With(new Pose()
        .Set(B.LeftUpperLeg, -88f, 0f, -4f).Set(B.RightUpperLeg, -88f, 0f, 4f)
        .Set(B.LeftLowerLeg, 80f).Set(B.RightLowerLeg, 80f)
        .Set(B.LeftUpperArm, -55f, 15f, 0f).Set(B.RightUpperArm, -55f, -15f, 0f)
        .Set(B.LeftLowerArm, -35f).Set(B.RightLowerArm, -35f)
        .Set(B.Spine, -6f).Raise(0f, -0.5f, 0f));

    public static Pose Straddle(float spread, float lift) => Stand.With(new Pose()
        .Set(B.LeftUpperLeg, -55f, 0f, -spread).Set(B.RightUpperLeg, -55f, 0f, spread)
        .Set(B.LeftLowerLeg, 75f).Set(B.RightLowerLeg, 75f)
        .Set(B.LeftFoot, -20f).Set(B.RightFoot, -20f)
        .Set(B.LeftUpperArm, -60f, 20f, 0f).Set(B.RightUpperArm, -60f, -20f, 0f)
        .Set(B.LeftLowerArm, -30f).Set(B.RightLowerArm, -30f)
        .Raise(0f, lift, 0f));

    /// <summary>Lying on the back, arms out.</summary>
    public static Pose LieFaceUp => Stand.With(new Pose()
        .Set(B.Hips, -88f).Set(B.Spine, -4f).Set(B.Head, 10f)
        .Set(B.LeftUpperArm, 0f, 0f, -70f).Set(B.RightUpperArm, 0f, 0f, 70f)
        .Set(B.LeftLowerArm, -20f).Set(B.RightLowerArm, -15f)
        .Set(B.LeftUpperLeg, -4f, 0f, -10f).Set(B.RightUpperLeg, -10f, 0f, 6f)
        .Set(B.LeftLowerLeg, 8f).Set(B.RightLowerLeg, 20f)
        .Raise(0f, -0.82f, -0.45f));

    /// <summary>Lying on the front.</summary>
    public static Pose LieFaceDown => Stand.With(new Pose()
        .Set(B.Hips, 88f).Set(B.Head, -30f, 30f, 0f)
        .Set(B.LeftUpperArm, -150f, 0f, -30f).Set(B.RightUpperArm, -40f, 0f, 40f)
        .Set(B.LeftLowerArm, -40f).Set(B.RightLowerArm, -20f)
        .Set(B.LeftUpperLeg, 4f, 0f, -10f).Set(B.RightUpperLeg, 0f, 0f, 12f)
        .Raise(0f, -0.84f, 0.45f));

    public static Pose Kneel => Stand.With(new Pose()
        .Set(B.LeftUpperLeg, -90f).Set(B.LeftLowerLeg, 90f)
        .Set(B.RightUpperLeg, 10f).Set(B.RightLowerLeg, 100f).Set(B.RightFoot, -60f)
        .Set(B.Spine, 15f)
        .Raise(0f, -0.45f, 0f));

    // ---- upper body ----

    // Weapon holds are written as directions in the character's space (x right, y up, z forward): where the
    // upper arm, the forearm and the hand point. The barrel lies along the right hand, so its direction is the
    // barrel's. The angles follow from the directions, which keeps every gun pointing where it should.

    private static readonly Vector3 Up = Vector3.UnitY;

    public static Pose RifleHold => Arms(new Pose().Set(B.Chest, 0f, 8f, 0f).Set(B.Head, 0f, -8f, 0f).Set(B.Spine, 2f).Set(B.Neck, 0f),
        right: (new(0.2f, -0.9f, 0.35f), new(-0.35f, -0.15f, 0.92f), new(-0.05f, -0.12f, 1f)),
        left: (new(0.25f, -0.8f, 0.5f), new(0.7f, -0.05f, 0.7f), new(0.9f, 0f, 0.4f)));

    public static Pose RifleAim => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 6f, 0f, 6f).Set(B.Spine, 4f).Set(B.Neck, 0f),
        right: (new(0.55f, -0.3f, 0.75f), new(-0.55f, 0.12f, 0.82f), new(0f, 0f, 1f)),
        left: (new(0.35f, -0.45f, 0.85f), new(0.4f, 0.15f, 0.9f), new(0.3f, 0f, 1f)));

    public static Pose SniperAim => RifleAim.With(new Pose().Set(B.Head, 14f, 0f, 12f).Set(B.Neck, 6f));

    public static Pose ShotgunHold => Arms(new Pose().Set(B.Chest, 0f, 8f, 0f).Set(B.Head, 0f, -8f, 0f).Set(B.Spine, 2f).Set(B.Neck, 0f),
        right: (new(0.2f, -0.9f, 0.35f), new(-0.35f, -0.15f, 0.92f), new(-0.05f, -0.12f, 1f)),
        left: (new(0.2f, -0.65f, 0.72f), new(0.55f, 0.05f, 0.83f), new(0.9f, 0f, 0.4f)));

    public static Pose HandgunHold => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Spine, 0f).Set(B.Neck, 0f),
        right: (new(0.08f, -0.97f, 0.2f), new(0f, -0.65f, 0.76f), new(0f, -0.55f, 0.84f)),
        left: (new(-0.12f, -0.99f, 0f), new(-0.05f, -0.95f, 0.2f), new(0f, -1f, 0.1f)));

    public static Pose HandgunAim => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 4f).Set(B.Spine, 2f).Set(B.Neck, 0f),
        right: (new(-0.05f, -0.05f, 1f), new(-0.1f, 0f, 1f), new(0f, 0f, 1f)),
        left: (new(0.45f, -0.1f, 0.88f), new(0.3f, 0f, 0.95f), new(0.5f, 0f, 0.86f)));

    public static Pose RocketHold => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Spine, 4f).Set(B.Neck, 0f),
        right: (new(0.2f, -0.9f, 0.4f), new(-0.1f, 0.2f, 0.97f), new(0f, -0.1f, 1f)),
        left: (new(0.25f, -0.7f, 0.65f), new(0.35f, 0.1f, 0.93f), new(0.3f, 0f, 1f)));

    public static Pose RocketAim => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 10f, 0f, 12f).Set(B.Spine, 4f).Set(B.Neck, 0f),
        right: (new(0.3f, -0.85f, 0.45f), new(-0.15f, 0.75f, 0.62f), new(0f, 0f, 1f)),
        left: (new(0.2f, -0.5f, 0.85f), new(0.3f, 0.45f, 0.85f), new(0.3f, 0f, 1f)));

    public static Pose MeleeHold => Arms(new Pose().Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Spine, 0f).Set(B.Neck, 0f),
        right: (new(0.15f, -0.97f, 0.15f), new(0.05f, -0.7f, 0.7f), new(0f, 0.6f, 0.8f)),
        left: (new(-0.15f, -0.98f, 0.05f), new(-0.05f, -0.9f, 0.4f), new(0f, -1f, 0.2f)));

    /// <summary>Sets both arms of <paramref name="torso"/> from directions of the upper arm, the forearm and the hand.</summary>
    private static Pose Arms(Pose torso, (Vector3 Upper, Vector3 Fore, Vector3 Hand) right, (Vector3 Upper, Vector3 Fore, Vector3 Hand) left)
    {
        var frame = MathEx.Euler(torso.Angles.GetValueOrDefault(B.Spine)) * MathEx.Euler(torso.Angles.GetValueOrDefault(B.Chest));
        var p = torso.Copy();
        Chain(p, frame, B.RightUpperArm, B.RightLowerArm, B.RightHand, right);
        Chain(p, frame, B.LeftUpperArm, B.LeftLowerArm, B.LeftHand, left);
        return p;
    }

    /// <summary>
    /// Local angles that make each bone of an arm (pointing along its −y) point along a direction, with the
    /// hand rolled so that its +z (a held gun's top) faces up as far as its direction allows.
    /// </summary>
    private static void Chain(Pose p, Quaternion frame, string upper, string lower, string hand, (Vector3 Upper, Vector3 Fore, Vector3 Hand) d)
    {
        var down = -Vector3.UnitY;
        var world = frame;
        Quaternion Local(Vector3 direction)
        {
            var local = Vector3.Transform(Vector3.Normalize(direction), Quaternion.Inverse(world));
            var q = MathEx.FromTo(down, local);
            world *= q;
            return q;
        }
        var u = Local(d.Upper);
        var l = Local(d.Fore);
        var h = Local(d.Hand);
        // Roll the hand about its own axis so the gun's top is as near to up as it can be.
        var axis = Vector3.Normalize(d.Hand);
        var top = Vector3.Transform(Vector3.UnitZ, world);
        var wanted = Up - axis * Vector3.Dot(Up, axis);
        if (wanted.LengthSquared() > 1e-4f)
        {
            var roll = MathEx.FromTo(top - axis * Vector3.Dot(top, axis), wanted);
            h *= Quaternion.Inverse(world) * roll * world;
        }
        p.Set(upper, MathEx.ToEuler(u)).Set(lower, MathEx.ToEuler(l)).Set(hand, MathEx.ToEuler(h));
    }

    public static Pose EmptyGuard => new Pose()
        .Set(B.RightUpperArm, -40f, -10f, 20f).Set(B.RightLowerArm, -110f).Set(B.RightHand, 0f)
        .Set(B.LeftUpperArm, -45f, 10f, -20f).Set(B.LeftLowerArm, -110f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 10f, 0f).Set(B.Head, 0f).Set(B.Spine, 6f).Set(B.Neck, 0f);

    /// <summary>The upper body's kick as a shot goes off, added to an aim pose.</summary>
    public static Pose Kick(float strength) => new Pose()
        .Set(B.RightUpperArm, 8f * strength).Set(B.LeftUpperArm, 6f * strength).Set(B.Chest, -4f * strength).Set(B.Head, -3f * strength);
}
