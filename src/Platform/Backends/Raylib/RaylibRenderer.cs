using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Raylib_cs;
using Color = Islefall.Platform.Rendering.Color;
using Mesh = Islefall.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Draws the host's cameras (render-texture cameras first, then the screen by depth), each with the lit fog
/// shader, then the interface. The game's world is left-handed (z forward); OpenGL is right-handed, so every
/// position is mirrored in z on the way in and triangle winding is reversed at upload.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer, IRenderCapabilitiesSource, IImmediateDraw, IDisposable
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly Dictionary<int, (Texture2D Texture, int Version)> _textures = new();
    private readonly CullingPass _culling = new();
    private readonly DrawGrouping _grouping = new();
    /// <summary>The surface shader with shadow lookups, and the plain one for views without them (untextured and textured).</summary>
    private readonly SurfaceShader _lit, _plain, _plainTextured;
    /// <summary>The forms the camera being drawn uses for surfaces without and with a texture.</summary>
    private SurfaceShader _surface, _surfaceTextured;
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private readonly ShadowMap _shadow;
    private bool _shadowsThisFrame;
    private string? _screenshotPath;
    private long _frame;

    private readonly FramePacer _pacer;

    public RaylibRenderer(RaylibFonts fonts, FramePacer pacer)
    {
        Fonts = fonts;
        _pacer = pacer;
        _lit = new SurfaceShader(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        _plain = new SurfaceShader(Shaders.PlainVertex, Shaders.PlainFragment, instanced: false);
        _plainTextured = new SurfaceShader(Shaders.PlainVertex, Shaders.PlainTexturedFragment, instanced: false);
        _surface = _surfaceTextured = _lit;
        _material = RL.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _shadow = new ShadowMap();
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.DepthTexture;
        Capabilities = DeviceProbe.Probe();
    }

    public RenderCapabilities Capabilities { get; }

    public RaylibFonts Fonts { get; }

    /// <summary>Draw calls and triangles of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Draw calls of the last frame's screen cameras (the player's view), shadow pass left out.</summary>
    public int ScreenDrawCalls { get; private set; }

    /// <summary>Draw calls of the last frame's render-texture cameras (the map).</summary>
    public int TargetDrawCalls { get; private set; }

    /// <summary>Milliseconds of each part of the last frame.</summary>
    public RenderPartTimes Parts { get; } = new();

    /// <summary>Picture cameras (the map) drawn in the last frame.</summary>
    public int PictureCamerasDrawn { get; private set; }

    public bool RequestScreenshot(string path)
    {
        _screenshotPath = path;
        return true;
    }

    public void Render(GameHost host)
    {
        if (_frame++ == 0 && host.Rendering.AppliedOptions == null) GraphicsApplier.ApplySaved(host);
        DrawCalls = 0;
        Triangles = 0;
        InstancedDrawCalls = 0;
        ScreenDrawCalls = 0;
        TargetDrawCalls = 0;
        Fonts.Refresh();
        var cameras = host.Rendering.CamerasInOrder().ToList();
        var mark = Parts.Begin();
        RenderShadows(host);
        mark = Parts.Mark(RenderPart.Shadows, mark);
        PictureCamerasDrawn = 0;
        foreach (var cam in cameras)
        {
            if (cam.Target == null) continue;
            var target = TargetFor(cam.Target);
            RL.BeginTextureMode(target);
            DrawCamera(host, cam, cam.Target.Width, cam.Target.Height);
            RL.EndTextureMode();
            PictureCamerasDrawn++;
        }
        mark = Parts.Mark(RenderPart.Pictures, mark);
        var scaled = BeginScaledWorld(host);
        if (!scaled) RL.BeginDrawing();
        RL.ClearBackground(new RlColor(18, 20, 26, 255));
        _freshScreen = true;
        foreach (var cam in cameras)
            if (cam.Target == null) DrawCamera(host, cam, RenderWidth, RenderHeight);
        if (scaled) EndScaledWorld();
        mark = Parts.Mark(RenderPart.World, mark);
        host.Ui.Layout();
        DrawUi(host);
        mark = Parts.Mark(RenderPart.Interface, mark);
        DrawOverlay(host);
        if (_screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(_screenshotPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!RL.ExportImage(image, _screenshotPath)) host.Log.Error($"Could not write the screenshot {_screenshotPath}.");
            RL.UnloadImage(image);
            _screenshotPath = null;
        }
        mark = Parts.Mark(RenderPart.Overlay, mark);
        RL.EndDrawing();
        WaitForFrame(_pacer.Delay(RL.GetTime()));
        Parts.Mark(RenderPart.Swap, mark);
        if (_frame % 600 == 0) EvictUnused();
    }

    /// <summary>Sleeps most of <paramref name="seconds"/> and yields through the last stretch, which a sleep would overshoot.</summary>
    private static void WaitForFrame(double seconds)
    {
        if (seconds <= 0) return;
        var until = RL.GetTime() + seconds;
        if (seconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(seconds - 0.0015));
        while (RL.GetTime() < until) Thread.Yield();
    }

    /// <summary>Nothing has been drawn over the screen's clear this frame: its depth is clear too.</summary>
    private bool _freshScreen;

    private void DrawCamera(GameHost host, Camera cam, int width, int height)
    {
        var settings = host.Rendering.Settings;
        // On a freshly cleared screen the sky goes in behind the opaque world, into the pixels it left empty:
        // the same picture without filling the whole screen twice.
        var skyBehind = cam.Clear == CameraClear.Sky && cam.Target == null && _freshScreen;
        if (cam.Target == null) _freshScreen = false;
        switch (cam.Clear)
        {
            case CameraClear.Sky when !skyBehind:
                RL.DrawRectangleGradientV(0, 0, width, height, Convert(settings.SkyTop), Convert(settings.SkyHorizon));
                break;
            case CameraClear.SolidColor:
                RL.ClearBackground(Convert(cam.Background));
                break;
        }
        var t = cam.Transform;
        var position = t.Position;
        var forward = t.Forward;
        var camera = new Camera3D
        {
            Position = Flip(position),
            Target = Flip(position + forward),
            Up = Flip(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.DrawnFieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.1f, cam.FarClip));
        // The shadow box surrounds the main camera's view; top views are drawn without it, and every view
        // without shadows takes the plain shader.
        var shadowed = _shadowsThisFrame && !cam.Orthographic && cam == host.Rendering.MainCamera;
        _surface = shadowed ? _lit : _plain;
        _surfaceTextured = shadowed ? _lit : _plainTextured;
        _material.Shader = _surface.Shader;
        SetFrameUniforms(host, _surface, Flip(position), fog: !cam.Orthographic);
        if (_surfaceTextured != _surface) SetFrameUniforms(host, _surfaceTextured, Flip(position), fog: !cam.Orthographic);
        SetShadowUniforms(shadowed, host);
        _instancedFrameSet = false;
        RL.BeginMode3D(camera);
        // Culling, levels of detail and draw order come from the engine's culling pass.
        _culling.Run(cam, host.Rendering.Renderers);
        var before = DrawCalls;
        // Copies of one mesh with one look go out as one instanced call; the rest one call each.
        _grouping.Build(_culling.Opaque);
        var instancedReady = false;
        foreach (var run in _grouping.Runs)
        {
            if (run.Count == 1 || !host.Rendering.Capabilities.SupportsInstancing)
            {
                for (var i = run.Start; i < run.Start + run.Count; i++)
                {
                    var item = _grouping.Items[i];
                    item.Renderer.IsVisible = true;
                    Draw(item.Renderer, item.Mesh, item.World);
                }
                continue;
            }
            if (!instancedReady)
            {
                EnsureInstancing();
                SetInstancedUniforms(host, Flip(position), fog: !cam.Orthographic);
                instancedReady = true;
            }
            DrawRunInstanced(run);
        }
        DrawInstanced(host, cam, Flip(position), fog: !cam.Orthographic);
        if (skyBehind) DrawSkyBehind(Convert(settings.SkyTop), Convert(settings.SkyHorizon));
        if (_culling.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _culling.Transparent)
            {
                item.Renderer.IsVisible = true;
                Draw(item.Renderer, item.Mesh, item.World);
            }
            Rlgl.EnableDepthMask();
        }
        if (cam.Target == null) ScreenDrawCalls += DrawCalls - before;
        else TargetDrawCalls += DrawCalls - before;
        DrawLines(host, cam);
        if (cam.SceneObject.GetComponent<IPostRender>() is Component { IsActiveAndEnabled: true } and IPostRender post) post.OnPostRender(this);
        RL.EndMode3D();
    }

    /// <summary>The far plane in clip space: where the clear left the depth.</summary>
    private const float SkyDepth = 1f;

    /// <summary>
    /// The sky gradient over the whole view on the far plane, inside 3D mode after the opaque world: the depth
    /// test (raylib's "less or equal"; no depth written) keeps it to the pixels nothing covers, and what is drawn
    /// after it meets the depth as the clear left it. Top to bottom as the screen's gradient.
    /// </summary>
    internal static void DrawSkyBehind(RlColor top, RlColor horizon)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The batch takes both matrices as they stand when it is drawn: identities put the corners in clip space.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, SkyDepth);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(-1f, -1f, SkyDepth);
        Rlgl.Vertex3f(1f, -1f, SkyDepth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, SkyDepth);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    /// <summary>The camera's light and fog into <paramref name="shader"/>.</summary>
    private static void SetFrameUniforms(GameHost host, SurfaceShader shader, Vector3 viewPosition, bool fog)
    {
        var settings = host.Rendering.Settings;
        var sun = host.Rendering.Sun;
        var direction = sun != null ? Flip(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));
        var sunColor = sun != null ? ToVector(sun.Color) * sun.Intensity : new Vector3(0.9f, 0.88f, 0.8f);
        // Top views (the map) see the island from far above: fog would hide it.
        var range = settings.Fog && fog ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        shader.SetFrame(direction, sunColor, ToVector(settings.Ambient), ToVector(settings.FogColor), range, viewPosition);
    }

    private void Draw(MeshRenderer r, Mesh source, Matrix4x4 world)
    {
        var mesh = Upload(source);
        UseSurface(r.Material);
        RL.DrawMesh(mesh.Mesh, _material, ToGl(world));
        DrawCalls++;
        Triangles += mesh.Mesh.TriangleCount;
    }

    void IImmediateDraw.SetPass(Rendering.Material material) => UseSurface(material);

    /// <summary>The look of <paramref name="material"/> into the lit material, with the shader form for its texture.</summary>
    private void UseSurface(Rendering.Material material)
    {
        var shader = material.MainTexture != null ? _surfaceTextured : _surface;
        if (_material.Shader.Id != shader.Shader.Id) _material.Shader = shader.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(material.Tint);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture != null ? TextureFor(material.MainTexture) : _white;
        shader.SetSurface(material.Unlit, material.TextureOffset);
    }

    void IImmediateDraw.DrawMesh(Mesh mesh, Matrix4x4 world)
    {
        var gpu = Upload(mesh);
        RL.DrawMesh(gpu.Mesh, _material, ToGl(world));
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    /// <summary>Our row-vector world matrix, mirrored into the right-handed frame and laid out as raylib expects.</summary>
    internal static Matrix4x4 ToGl(Matrix4x4 world) => Matrix4x4.Transpose(FlipZ * world * FlipZ);

    internal static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RlColor Convert(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private GpuMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var cached))
        {
            cached.LastUsed = _frame;
            return cached;
        }
        var n = mesh.Indices.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = RL.New<float>((uint)(n * 3));
        m.Normals = RL.New<float>((uint)(n * 3));
        m.Colors = RL.New<byte>((uint)(n * 4));
        if (mesh.UVs != null) m.TexCoords = RL.New<float>((uint)(n * 2));
        var w = 0;
        for (var t = 0; t < n; t += 3)
        {
            // Reverse the winding: the mirror in z turns front faces around.
            Put(ref m, mesh, mesh.Indices[t], w++);
            Put(ref m, mesh, mesh.Indices[t + 2], w++);
            Put(ref m, mesh, mesh.Indices[t + 1], w++);
        }
        RL.UploadMesh(ref m, false);
        var gpu = new GpuMesh(m) { LastUsed = _frame };
        _meshes[mesh.Id] = gpu;
        return gpu;
    }

    private static void Put(ref Raylib_cs.Mesh m, Mesh mesh, int index, int w)
    {
        var p = mesh.Positions[index];
        var nrm = mesh.Normals[index];
        var c = mesh.Colors[index];
        m.Vertices[w * 3] = p.X; m.Vertices[w * 3 + 1] = p.Y; m.Vertices[w * 3 + 2] = -p.Z;
        m.Normals[w * 3] = nrm.X; m.Normals[w * 3 + 1] = nrm.Y; m.Normals[w * 3 + 2] = -nrm.Z;
        m.Colors[w * 4] = c.R; m.Colors[w * 4 + 1] = c.G; m.Colors[w * 4 + 2] = c.B; m.Colors[w * 4 + 3] = c.A;
        if (mesh.UVs != null) { m.TexCoords[w * 2] = mesh.UVs[index].X; m.TexCoords[w * 2 + 1] = mesh.UVs[index].Y; }
    }

    private void EvictUnused()
    {
        foreach (var (id, gpu) in _meshes.ToArray())
        {
            if (_frame - gpu.LastUsed < 600) continue;
            RL.UnloadMesh(gpu.Mesh);
            _meshes.Remove(id);
        }
    }

    private RenderTexture2D TargetFor(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture.Id, out var t)) return t;
        t = RL.LoadRenderTexture(texture.Width, texture.Height);
        RL.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        _targets[texture.Id] = t;
        return t;
    }

    private Texture2D TextureFor(Texture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version) return entry.Texture;
        if (entry.Texture.Id != 0) RL.UnloadTexture(entry.Texture);
        var bytes = (byte*)RL.MemAlloc((uint)(texture.Width * texture.Height * 4));
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            var c = texture.Pixels[i];
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        var image = new Image { Data = bytes, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var uploaded = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(uploaded, TextureFilter.Bilinear);
        _textures[texture.Id] = (uploaded, texture.Version);
        return uploaded;
    }

    public void Dispose()
    {
        _shadow.Dispose();
        DisposeInstancing();
        DisposeScaledWorld();
        foreach (var gpu in _meshes.Values) RL.UnloadMesh(gpu.Mesh);
        foreach (var t in _targets.Values) RL.UnloadRenderTexture(t);
        foreach (var (t, _) in _textures.Values) RL.UnloadTexture(t);
        _lit.Dispose();
        _plain.Dispose();
        _plainTextured.Dispose();
        Fonts.Dispose();
    }

    private sealed class GpuMesh(Raylib_cs.Mesh mesh)
    {
        public Raylib_cs.Mesh Mesh { get; } = mesh;

        public long LastUsed { get; set; }
    }
}
