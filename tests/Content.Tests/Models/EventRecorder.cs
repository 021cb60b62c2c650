/*
 * Keeps an ordered log of animation events for tests to read. Handlers with fixed names pass their
 * own name to one helper, which appends it to a shared list; tests then read the list for order or
 * ask for a count by name.
 */
using System.Collections;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Models;

/// <summary>Answers every animation event the models' clips call and records them in order.</summary>
internal sealed class EventRecorder : Component
{
    /// <summary>
    /// Holds names in call order with repeats kept, and nothing here clears it, so counts run over
    /// the component's whole life.
    /// </summary>
    public List<string> Calls { get; } = new();

    public int Count(string name) => Calls.Count(c => c == name);

    private void N(string name) => Calls.Add(name);

    /// <summary>
    /// The method name is the contract here: nameof makes the logged string follow a rename, so a
    /// renamed handler answers to, and logs, a different event.
    /// </summary>
    private void footStep() => N(nameof(footStep));
    private void landing() => N(nameof(landing));
    private void OnReload() => N(nameof(OnReload));
    private void openCarDoorSound() => N(nameof(openCarDoorSound));
    private void closeCarDoorSound() => N(nameof(closeCarDoorSound));
    private void PouringGasSound() => N(nameof(PouringGasSound));
    private void jerrycanPick() => N(nameof(jerrycanPick));
    private void finishFuelling() => N(nameof(finishFuelling));
    /// <summary>
    /// An iterator body runs only once it is advanced, so this logs at the first MoveNext; merely
    /// obtaining the enumerator records nothing.
    /// </summary>
    private IEnumerator GetInCar() { N(nameof(GetInCar)); yield break; }
    private IEnumerator GetOutCar() { N(nameof(GetOutCar)); yield break; }
    private void StepAudio() => N(nameof(StepAudio));
    private void ShootAudio() => N(nameof(ShootAudio));
    private void ReloadAudio() => N(nameof(ReloadAudio));
    private void DeathAudio() => N(nameof(DeathAudio));
    private void JumpAudio() => N(nameof(JumpAudio));
    private void ReloadOver() => N(nameof(ReloadOver));
    private void AttackMotion() => N(nameof(AttackMotion));
    private void Gallop() => N(nameof(Gallop));
    private void SetJumpOn() => N(nameof(SetJumpOn));
    private void SetJumpDown() => N(nameof(SetJumpDown));
    private void SetStandJumpOn() => N(nameof(SetStandJumpOn));
    private void SetStandJumpDown() => N(nameof(SetStandJumpDown));
    private void ReloadAniEvent() => N(nameof(ReloadAniEvent));
    private void SetSingleShoot() => N(nameof(SetSingleShoot));
    private void MeleeAttackAni() => N(nameof(MeleeAttackAni));
}
