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

    internal void Add(MeshRenderer r)
    {
        if (r.RenderIndex >= 0) return;
        r.RenderIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Add(LineRenderer l) => _lines.Add(l);

    internal void Remove(LineRenderer l) => _lines.Remove(l);

    internal void Remove(MeshRenderer r)
    {
        // Swap-remove by the renderer's own slot: drawing order of opaque meshes does not matter, and a town holds
        // some ten thousand renderers, so searching the list at every muzzle flash or tracer switched off would not do.
        var i = r.RenderIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RenderIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RenderIndex = -1;
        r.IsVisible = false;
    }
}
