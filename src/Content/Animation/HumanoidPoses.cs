using Islefall.Platform;
using B = Islefall.Platform.HumanBones;

namespace Islefall.Content;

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

    public static Pose RifleHold => new Pose()
        .Set(B.RightUpperArm, -25f, 0f, 12f).Set(B.RightLowerArm, -75f).Set(B.RightHand, 12f)
        .Set(B.LeftUpperArm, -42f, 28f, -6f).Set(B.LeftLowerArm, -72f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 12f, 0f).Set(B.Head, 0f, -10f, 0f).Set(B.Spine, 2f).Set(B.Neck, 0f);

    public static Pose RifleAim => new Pose()
        .Set(B.RightUpperArm, -62f, -8f, 32f).Set(B.RightLowerArm, -62f).Set(B.RightHand, 34f)
        .Set(B.LeftUpperArm, -78f, 38f, -8f).Set(B.LeftLowerArm, -38f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 18f, 0f).Set(B.Head, 6f, -16f, 0f).Set(B.Spine, 4f).Set(B.Neck, 0f);

    public static Pose SniperAim => RifleAim.With(new Pose().Set(B.Head, 14f, -20f, 8f).Set(B.Neck, 6f));

    public static Pose ShotgunHold => RifleHold.With(new Pose().Set(B.LeftLowerArm, -60f).Set(B.LeftUpperArm, -50f, 30f, -6f));

    public static Pose HandgunHold => new Pose()
        .Set(B.RightUpperArm, -18f, 0f, 6f).Set(B.RightLowerArm, -52f).Set(B.RightHand, 0f)
        .Set(B.LeftUpperArm, 0f, 0f, -6f).Set(B.LeftLowerArm, -10f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Spine, 0f).Set(B.Neck, 0f);

    public static Pose HandgunAim => new Pose()
        .Set(B.RightUpperArm, -86f, -12f, 0f).Set(B.RightLowerArm, -6f).Set(B.RightHand, 2f)
        .Set(B.LeftUpperArm, -78f, 34f, 0f).Set(B.LeftLowerArm, -20f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 4f, 0f).Set(B.Head, 4f).Set(B.Spine, 2f).Set(B.Neck, 0f);

    public static Pose RocketHold => new Pose()
        .Set(B.RightUpperArm, -30f, 0f, 28f).Set(B.RightLowerArm, -95f).Set(B.RightHand, 30f)
        .Set(B.LeftUpperArm, -55f, 30f, -10f).Set(B.LeftLowerArm, -60f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 10f, 0f).Set(B.Head, 0f).Set(B.Spine, 4f).Set(B.Neck, 0f);

    public static Pose RocketAim => RocketHold.With(new Pose()
        .Set(B.RightUpperArm, -45f, 0f, 55f).Set(B.RightLowerArm, -110f).Set(B.RightHand, 50f)
        .Set(B.LeftUpperArm, -80f, 35f, -10f).Set(B.Head, 10f, -14f, 10f));

    public static Pose MeleeHold => new Pose()
        .Set(B.RightUpperArm, -12f, 0f, 12f).Set(B.RightLowerArm, -60f).Set(B.RightHand, 35f)
        .Set(B.LeftUpperArm, 0f, 0f, -8f).Set(B.LeftLowerArm, -20f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f).Set(B.Head, 0f).Set(B.Spine, 0f).Set(B.Neck, 0f);

    public static Pose EmptyGuard => new Pose()
        .Set(B.RightUpperArm, -40f, -10f, 20f).Set(B.RightLowerArm, -110f).Set(B.RightHand, 0f)
        .Set(B.LeftUpperArm, -45f, 10f, -20f).Set(B.LeftLowerArm, -110f).Set(B.LeftHand, 0f)
        .Set(B.Chest, 0f, 10f, 0f).Set(B.Head, 0f).Set(B.Spine, 6f).Set(B.Neck, 0f);

    /// <summary>The upper body's kick as a shot goes off, added to an aim pose.</summary>
    public static Pose Kick(float strength) => new Pose()
        .Set(B.RightUpperArm, 8f * strength).Set(B.LeftUpperArm, 6f * strength).Set(B.Chest, -4f * strength).Set(B.Head, -3f * strength);
}
