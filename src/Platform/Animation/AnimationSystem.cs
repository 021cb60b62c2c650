using Islefall.Platform.Core;

namespace Islefall.Platform.Animation;

/// <summary>
/// Advances every enabled animator once per frame in the animation phase, with the frame's scaled time,
/// in the order the animators were enabled. Headless and windowed hosts run the same code. Animators that allow
/// it are posed less often far from or behind the main camera (<see cref="Lod"/>).
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();

    /// <summary>How often far and unseen animators that allow it are posed.</summary>
    public AnimationLod Lod { get; } = new();

    /// <summary>Animators that are enabled on active objects.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public override void Animate(float deltaTime)
    {
        // Events may enable, disable or destroy animators: run over a copy, skipping those no longer playing.
        var n = _animators.Count;
        if (_snapshot.Length < n) _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
        _animators.CopyTo(_snapshot);
        var viewer = Lod.ViewerOf(Host.Rendering.MainCamera);
        var frame = Host.Time.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try
            {
                var interval = viewer is { } v && a.LevelOfDetail ? Lod.IntervalFor(v, a.Transform.Position) : 1;
                a.PoseInterval = interval;
                a.Advance(deltaTime, AnimationLod.IsPoseFrame(interval, frame, a.ComponentId));
            }
            catch (Exception e)
            {
                Host.Log.Error($"Animator on '{a.Name}' failed: {e}");
            }
        }
    }

    public override object? DumpState() => new
    {
        animators = _animators.Count,
    };
}
