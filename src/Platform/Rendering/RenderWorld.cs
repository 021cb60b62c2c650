namespace Islefall.Platform.Rendering;

/// <summary>What the renderer draws: the enabled cameras, lights and mesh renderers, and the settings.</summary>
public sealed class RenderWorld
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<LineRenderer> _lines = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>What the drawing device supports; set by the host from its renderer.</summary>
    public RenderCapabilities Capabilities { get; set; } = RenderCapabilities.None;

    /// <summary>The graphics options in effect, once any were applied.</summary>
    public GraphicsOptions? AppliedOptions { get; internal set; }

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<LineRenderer> Lines => _lines;

    /// <summary>The first enabled light, which lights the world.</summary>
    public Light? Sun => _lights.Count > 0 ? _lights[0] : null;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.Target != null) continue;
                if (c.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Cameras in drawing order: render-texture cameras first, then by depth.</summary>
    public IEnumerable<Camera> CamerasInOrder()
        => _cameras.OrderBy(c => c.Target == null ? 1 : 0).ThenBy(c => c.Depth).ThenBy(c => c.ComponentId);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(Light l) => _lights.Add(l);

    internal void Remove(Light l) => _lights.Remove(l);

    internal void Add(MeshRenderer r) => _renderers.Add(r);

    internal void Add(LineRenderer l) => _lines.Add(l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Remove(MeshRenderer r)
    {
        // Swap-remove: drawing order of opaque meshes does not matter.
        var i = _renderers.IndexOf(r);
        if (i < 0) return;
        _renderers[i] = _renderers[^1];
        _renderers.RemoveAt(_renderers.Count - 1);
        r.IsVisible = false;
    }
}
