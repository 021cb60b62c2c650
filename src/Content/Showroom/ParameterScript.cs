using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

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
