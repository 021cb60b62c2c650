using Islefall.Platform.Scenes;

namespace Islefall.Platform.Core;

/// <summary>
/// A part of the engine that joins the frame at fixed points (physics, navigation, animation,
/// networking, the program's pacing). The points are those of <see cref="GameHost.Step()"/>; systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Set when the system is added to a host.</summary>
    public GameHost Host { get; internal set; } = null!;

    /// <summary>After the physics-step handlers of one fixed step: step the world, then report contacts.</summary>
    public virtual void FixedStep(float deltaTime) { }

    /// <summary>After the updates, delayed calls and routines: the navigation agents move.</summary>
    public virtual void AfterUpdate(float deltaTime) { }

    /// <summary>Animators advance, fire their events and apply root motion, then the IK passes run.</summary>
    public virtual void Animate(float deltaTime) { }

    /// <summary>After the late updates, with the frame's poses final: a network link takes the poses it sends, a real-time run waits for the clock.</summary>
    public virtual void AfterLateUpdate(float deltaTime) { }

    /// <summary>A scene is about to be unloaded; its objects are already gone.</summary>
    public virtual void SceneUnloaded(Scene scene) { }

    /// <summary>Adds a section to the state dump, if the system has one.</summary>
    public virtual object? DumpState() => null;

    public virtual void Dispose() { }
}
