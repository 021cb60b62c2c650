using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>One pose of a showroom figure: a body clip, an upper-body clip and the weapon in hand.</summary>
internal sealed record ShowroomAct(string Body, string? Upper = null, WeaponModel? Weapon = null);

/// <summary>Steps a figure through acts, one every few seconds, swapping the weapon in its hand.</summary>
internal sealed class ShowroomActor : Component
{
    private readonly Dictionary<string, SceneObject> _weapons = new(StringComparer.Ordinal);
    private Animator? _animator;
    private Transform? _hand;
    private float _clock;

    public IReadOnlyList<ShowroomAct> Acts { get; set; } = Array.Empty<ShowroomAct>();

    public int Index { get; set; }

    public float Seconds { get; set; } = 2.5f;

    /// <summary>Seconds into the first act, so neighbours change at different moments.</summary>
    public float Offset { get; set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _hand = Transform.FindDescendant(CharacterModels.WeaponPoint);
        _clock = Offset;
        Show();
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock < Seconds || Acts.Count == 0) return;
        _clock = 0f;
        Index = (Index + 1) % Acts.Count;
        Show();
    }

    private void Show()
    {
        if (_animator == null || Acts.Count == 0) return;
        var act = Acts[Index % Acts.Count];
        _animator.Play(act.Body, 0);
        _animator.Play(act.Upper ?? ShowroomAnimator.Empty, 1);
        foreach (var w in _weapons.Values) w.SetActive(false);
        if (act.Weapon == null || _hand == null) return;
        if (!_weapons.TryGetValue(act.Weapon.Name, out var model))
            _weapons[act.Weapon.Name] = model = WeaponModels.Build(Host, act.Weapon, _hand);
        model.SetActive(true);
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Sets animator parameters on a timetable that repeats: the way game code would drive a controller.</summary>
internal sealed class ParameterScript : Component
{
    private float _clock;
    private int _next;

    /// <summary>Steps at seconds into the cycle, in time order.</summary>
    public List<(float At, Action<Animator> Apply)> Steps { get; } = new();

    public float Cycle { get; set; } = 10f;

    /// <summary>The animator to drive; the object's own when not set.</summary>
    public Animator? Target { get; set; }

    protected override void Update()
    {
        var animator = Target ?? GetComponent<Animator>();
        if (animator == null || Steps.Count == 0) return;
        _clock += Time.DeltaTime;
        while (_next < Steps.Count && Steps[_next].At <= _clock) Steps[_next++].Apply(animator);
        if (_clock < Cycle) return;
        _clock -= Cycle;
        _next = 0;
    }
}

/// <summary>Turns the figure's head toward the camera in the IK pass.</summary>
internal sealed class LookAtCamera : Component
{
    protected override void OnAnimatorIK(int layer)
    {
        var camera = Camera.Main;
        var animator = GetComponent<Animator>();
        if (camera == null || animator == null) return;
        animator.SetLookAtPosition(camera.Transform.Position);
        animator.SetLookAtWeight(1f, 0.2f, 1f, 1f, 0.6f);
    }
}

/// <summary>
/// Moves the camera from stop to stop. The tour steps by frames at a nominal 60 per second, so a recording
/// of a given number of frames sees the same stops on any machine.
/// </summary>
internal sealed class ShowroomTour : Component
{
    private const float FramesPerSecond = 60f;
    private const float Hold = 3f;
    private const float Move = 0.75f;

    public List<(Vector3 Eye, Vector3 Target)> Stops { get; } = new();

    protected override void LateUpdate()
    {
        if (Stops.Count == 0) return;
        var t = Time.FrameCount / FramesPerSecond;
        var leg = Hold + Move;
        var index = (int)(t / leg) % Stops.Count;
        var into = t % leg;
        var from = Stops[(index + Stops.Count - 1) % Stops.Count];
        var to = Stops[index];
        var k = into >= Move ? 1f : SmoothStep(into / Move);
        var eye = Vector3.Lerp(from.Eye, to.Eye, k);
        var target = Vector3.Lerp(from.Target, to.Target, k);
        Transform.Position = eye;
        Transform.Rotation = MathEx.LookRotation(target - eye);
    }

    private static float SmoothStep(float x) => x * x * (3f - 2f * x);
}

/// <summary>Holds the hands on two points (a handlebar, a glider's bar) in the IK pass.</summary>
internal sealed class HandGrip : Component
{
    public Transform? Left { get; set; }

    public Transform? Right { get; set; }

    protected override void OnAnimatorIK(int layer)
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        foreach (var (goal, point) in new[] { (IKGoal.LeftHand, Left), (IKGoal.RightHand, Right) })
        {
            if (point == null) continue;
            animator.SetIKPosition(goal, point.Position);
            animator.SetIKPositionWeight(goal, 1f);
        }
    }
}
