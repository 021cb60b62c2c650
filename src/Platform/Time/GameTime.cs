namespace Islefall.Platform.Time;

/// <summary>
/// The engine clock. Game time is scaled by <see cref="TimeScale"/>: at 0 it stands still, and so do
/// physics steps, delayed calls and timed waits. Inside a physics-step handler <see cref="DeltaTime"/>
/// is the fixed step.
/// </summary>
public sealed class GameTime
{
    private double _time;
    private double _unscaledTime;
    private double _sceneLoadTime;
    private float _timeScale = 1f;
    private float _smoothDelta = 1f / 60f;

    /// <summary>Duration of the physics step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps catch up in one frame; the rest of the debt is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>A frame never counts longer than this, so a stall does not explode the simulation.</summary>
    public float MaxFrameDelta { get; set; } = 1f / 3f;

    /// <summary>Duration of this frame in game time; the fixed step inside physics-step handlers.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * (_timeScale > 0 ? 1 : 0) : FrameDelta;

    /// <summary>Duration of this frame in game time, also inside physics-step handlers.</summary>
    public float FrameDelta { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A moving average of <see cref="DeltaTime"/>.</summary>
    public float SmoothDeltaTime => _smoothDelta;

    /// <summary>Game time since the host started, in seconds.</summary>
    public float Time => (float)_time;

    /// <summary>Game time with double precision, for clocks that run long.</summary>
    public double TimeAsDouble => _time;

    public float UnscaledTime => (float)_unscaledTime;

    public float TimeSinceSceneLoad => (float)(_time - _sceneLoadTime);

    /// <summary>Frames begun since the host started (the first frame is 1).</summary>
    public long FrameCount { get; private set; }

    /// <summary>1 is real time; 0 pauses every timer, routine wait and physics step.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>True while the engine runs physics-step handlers and the world step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>True when the last frame needed more physics steps than the cap allowed.</summary>
    public bool FellBehind { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        unscaledDelta = Math.Min(unscaledDelta, MaxFrameDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        FrameDelta = unscaledDelta * _timeScale;
        _unscaledTime += unscaledDelta;
        _time += FrameDelta;
        _smoothDelta += (FrameDelta - _smoothDelta) * 0.2f;
    }

    internal void MarkSceneLoaded() => _sceneLoadTime = _time;
}
