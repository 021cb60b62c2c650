using System.Collections;
using Islefall.Game.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Vehicles.Fuel;

/// <summary>
/// The older fuel component a car may carry: while its registered player drives this car the fuel runs down
/// by 0.1 a second, and the engine sounds start and stop with the driving. The HUD's fuel bar shows
/// <see cref="fuel"/> / 100.
/// </summary>
public sealed class CarControl : Component
{
    /// <summary>Fuel used per second of driving.</summary>
    public const float FuelRate = 0.1f;

    /// <summary>The engine sounds play only above this much fuel.</summary>
    public const float MinFuel = 0.5f;

    public Animator? animator;
    public bool openDoor, engineStopped, engineStarted, lowDoors;
    public float fuel = 100f;
    public AudioClip? engineStart, engineIdle, engineStop;
    public AudioSource? startStopEng;
    public SceneObject? objPlayer;
    public CharacterControl? CharCtrlScript;

    protected override void Start() => animator ??= GetComponent<Animator>();

    /// <summary>Registers the first player offered; null clears the registration.</summary>
    public void OnGetPlayer(object? player)
    {
        if (player == null)
        {
            objPlayer = null;
            CharCtrlScript = null;
            return;
        }
        if (objPlayer != null) return;
        objPlayer = player as SceneObject ?? (player as Component)?.SceneObject;
        CharCtrlScript = objPlayer?.GetComponent<CharacterControl>();
    }

    protected override void FixedUpdate() => animator?.SetBool(VehicleNames.Open, openDoor);

    protected override void Update()
    {
        var c = CharCtrlScript;
        if (c == null) return;
        if (c.driving && c.currCar == SceneObject)
        {
            fuel = MathF.Max(0f, fuel - Time.DeltaTime * FuelRate);
            if (!engineStarted && startStopEng is { IsPlaying: false })
            {
                engineStopped = false;
                engineStarted = true;
                StartRoutine(PlayOnce(engineStart));
            }
        }
        else if (engineStarted && !c.driving && !engineStopped)
        {
            engineStopped = true;
            engineStarted = false;
            StartRoutine(PlayOnce(engineStop));
        }
    }

    private IEnumerator PlayOnce(AudioClip? clip)
    {
        if (clip == null || startStopEng == null || fuel <= MinFuel) yield break;
        startStopEng.Clip = clip;
        startStopEng.Play();
        yield return Wait.Seconds(clip.Length);
        startStopEng.Stop();
    }
}
