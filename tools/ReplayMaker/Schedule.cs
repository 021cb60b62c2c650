using System.Numerics;
using Islefall.Platform.Input;

namespace Islefall.Tools.ReplayMaker;

/// <summary>
/// A replay told as a list of steps, each holding the same input for a number of frames; for drivers whose
/// story does not depend on what the game does.
/// </summary>
public sealed class Schedule
{
    private readonly List<(int Frames, Action<DriverInput> Input, string? Label)> _steps = new();

    public int FrameCount => _steps.Sum(s => s.Frames);

    /// <summary>No input for <paramref name="frames"/> frames.</summary>
    public Schedule Idle(int frames, string? label = null) => Add(frames, _ => { }, label);

    /// <summary>Holds the named axes for <paramref name="frames"/> frames.</summary>
    public Schedule Axes(int frames, IReadOnlyDictionary<string, float> axes, string? label = null)
        => Add(frames, input => { foreach (var (axis, value) in axes) input.Script.SetAxis(axis, value); }, label);

    /// <summary>Holds a named button for one frame.</summary>
    public Schedule Press(string button, string? label = null) => Add(1, input => input.Script.Hold(button), label);

    /// <summary>Holds the keys and moves the pointer by <paramref name="look"/> each frame, for <paramref name="frames"/> frames.</summary>
    public Schedule Keys(int frames, IReadOnlyList<Key> keys, Vector2 look = default, string? label = null)
        => Add(frames, input =>
        {
            foreach (var k in keys) input.Script.HoldKey(k);
            input.Look = look;
        }, label);

    /// <summary>Moves the pointer by <paramref name="look"/> each frame without pressing anything.</summary>
    public Schedule Look(int frames, Vector2 look, string? label = null) => Keys(frames, [], look, label);

    public Schedule Add(int frames, Action<DriverInput> input, string? label = null)
    {
        _steps.Add((frames, input, label));
        return this;
    }

    /// <summary>Plays the steps in order, one frame at a time; each step's label is noted after its first frame
    /// (the --frames whose picture shows that frame).</summary>
    public void Play(ReplaySession session)
    {
        foreach (var (frames, input, label) in _steps)
        {
            for (var i = 0; i < frames; i++)
            {
                session.Input.ReleaseAll();
                input(session.Input);
                session.Step();
                if (i == 0 && label != null) session.Event(label);
            }
        }
        session.Input.ReleaseAll();
    }
}
