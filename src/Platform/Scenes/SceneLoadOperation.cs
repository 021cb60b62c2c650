using Islefall.Platform.Time;

namespace Islefall.Platform.Scenes;

/// <summary>
/// A scene loading in the background. Its progress runs to 0.9 while the scene is prepared and holds there,
/// exactly, until <see cref="AllowActivation"/> is set; the switch then happens at the start of a frame.
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }

    internal Task<object?>? Preparation { get; set; }

    internal SceneProgress? PrepareProgress { get; set; }

    internal CancellationTokenSource? Cancel { get; set; }

    public string SceneName => Definition.Name;

    /// <summary>When false the load stops at 0.9 and waits.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>The preparation failed; the load is abandoned and the current scene stays.</summary>
    public bool Failed { get; internal set; }

    internal bool Prepared => Preparation == null || Preparation.IsCompleted;

    public float Progress
    {
        get
        {
            if (IsDone) return 1f;
            if (Prepared) return 0.9f;
            return MathF.Min(0.9f, 0.9f * (PrepareProgress?.Value ?? 0f));
        }
    }
}
