namespace Islefall.Tools.ReplayMaker;

/// <summary>
/// One recorded replay: the scene, seed and frame time it is played with, and the driver that decides each
/// frame's input from the game's state. Only the input is written, so the program replays it exactly with
/// the same scene, seed and frame time.
/// </summary>
public abstract class Replay
{
    /// <summary>The file name in tests/replays without ".jsonl".</summary>
    public abstract string Name { get; }

    public abstract string Scene { get; }

    public virtual int Seed => 0;

    /// <summary>The fixed frame time in seconds (the program's --fixed-dt).</summary>
    public abstract float FrameDelta { get; }

    /// <summary>Frames worth a screenshot, for --pictures.</summary>
    public virtual IReadOnlyList<Picture> Pictures => [];

    /// <summary>Steps the session from the loaded scene to the replay's end.</summary>
    public abstract void Drive(ReplaySession session);

    public string FileName => Name + ".jsonl";
}
