using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Platform.Tests.Core;

/// <summary>Small helpers for building headless hosts and scenes in tests.</summary>
internal static class TestHosts
{
    /// <summary>A headless host whose scene "Test" runs <paramref name="build"/>; loaded and stepped once.</summary>
    public static GameHost WithScene(Action<SceneBuildContext> build, int seed = 1)
    {
        var host = HeadlessBackend.CreateHost(seed);
        host.Scenes.Register("Test", build);
        host.Scenes.Load("Test");
        host.Step();
        return host;
    }
}

/// <summary>Records what the engine calls, in order, into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
