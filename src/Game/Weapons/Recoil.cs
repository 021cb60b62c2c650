/*
 * Each press of "Fire" sets a random tilt on the spring, and each fixed step moves that tilt
 * toward zero and blends it into the object's rotation. Awake builds the spring; until then both
 * updates do nothing.
 */
using System.Numerics;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Weapons;

/// <summary>A kick on each press of "Fire" that a spring settles again, applied to its object's rotation.</summary>
public sealed class Recoil : Component
{
    public SpringEulerAngle? recoilTarget;
    public float damp = 20f;
    public float frequence = 15f;

    protected override void Awake() => recoilTarget = new SpringEulerAngle(damp, frequence);

    protected override void Update()
    {
        if (recoilTarget == null || !Host.Input.Pressed(InputButtons.Fire)) return;
        // Replaces the current angles, so quick presses do not add up; dampValue carries over from
        // the previous kick.
        recoilTarget.value = new Vector3(Host.Random.Range(-20, -1), Host.Random.Range(-3, 2), 0f);
    }

    protected override void FixedUpdate()
    {
        if (recoilTarget == null) return;
        recoilTarget.Update(Time.DeltaTime, Vector3.Zero);
        var kick = MathEx.Euler(recoilTarget.value.X, recoilTarget.value.Y, recoilTarget.value.Z);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, kick, 0.75f));
    }
}
