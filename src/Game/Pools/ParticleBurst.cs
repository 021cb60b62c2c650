using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Pools;

/// <summary>
/// A tiny emitter: its object's renderers show for <see cref="lifetime"/> seconds per <see cref="Play"/>,
/// growing from <see cref="startScale"/> to <see cref="endScale"/>. Smoke, sparks and tracers are made of these.
/// </summary>
public sealed class ParticleBurst : Component
{
    public float lifetime = 0.08f;
    public float startScale = 1f;
    public float endScale = 1f;

    /// <summary>A per-axis stretch over the growth (a tracer is stretched to the length of its shot).</summary>
    public Vector3 stretch = Vector3.One;

    /// <summary>Seconds left in the current burst; more than zero while it shows.</summary>
    public float remaining;

    /// <summary>Bursts played since creation.</summary>
    public int played;

    private Vector3 _baseScale = Vector3.One;
    private bool _scaleTaken;

    protected override void Awake()
    {
        _baseScale = Transform.LocalScale;
        _scaleTaken = true;
        Show(false);
    }

    /// <summary>Shows the burst from the start.</summary>
    public void Play()
    {
        if (!_scaleTaken) Awake();
        played++;
        remaining = lifetime;
        Transform.LocalScale = _baseScale * stretch * startScale;
        Show(true);
    }

    /// <summary>Emits once; the same as <see cref="Play"/>.</summary>
    public void Emit() => Play();

    public bool IsPlaying => remaining > 0f;

    protected override void Update()
    {
        if (remaining <= 0f) return;
        remaining -= Time.DeltaTime;
        var t = lifetime > 0f ? Math.Clamp(1f - remaining / lifetime, 0f, 1f) : 1f;
        Transform.LocalScale = _baseScale * stretch * MathEx.Lerp(startScale, endScale, t);
        if (remaining <= 0f) Show(false);
    }

    protected override void OnDisable()
    {
        remaining = 0f;
        Show(false);
    }

    private void Show(bool on)
    {
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = on;
    }
}
