using System.Diagnostics;
using System.Numerics;
using Islefall.Content;
using Islefall.Content.Island;
using Islefall.Game;
using Islefall.Game.Graphics.World;
using Islefall.Bench.Kit;
using Islefall.Platform.Backends.Raylib;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Mesh = Islefall.Platform.Rendering.Mesh;

namespace Islefall.Bench;

/// <summary>Runs our render path in a real window at each viewpoint, then a bare Raylib loop over the same draw list.</summary>
internal sealed unsafe class WindowBench : IDisposable
{
    private readonly RaylibBackend _backend;
    private readonly GameHost _host;
    private readonly string? _shots;
    private readonly Dictionary<int, Raylib_cs.Mesh> _bareMeshes = new();
    private Raylib_cs.Material? _material;
    private Raylib_cs.Material? _instancedMaterial;
    private (Raylib_cs.Material Opaque, Raylib_cs.Material Textured, Raylib_cs.Material Instanced)? _plainMaterials;
    private readonly Dictionary<int, Raylib_cs.Mesh> _bareInstancedMeshes = new();

    public sealed record Row(string Name, int DrawCalls, int ShadowDraws, int DroppedCasters, long Triangles, double FrameMs, Samples Ours, Samples OursNoShadow, Samples Bare, Samples BareShadow, double CullMs);

    public WindowBench(string? shots)
    {
        _shots = shots;
        // Game time steps a fixed sixtieth a frame: on a loaded machine wall-clock time would carry the match
        // on (the plane leaves, the player is dropped) and the cameras would no longer be the ones placed.
        _backend = new RaylibBackend(new WindowOptions { TargetFps = 0, Title = "RenderBench", FixedFrameDelta = 1f / 60f });
        _host = new GameHost(new HostOptions { Seed = 1 }, _backend);
        ContentCatalog.RegisterAll(_host);
        _host.Scenes.Load(SceneNames.MainOffline);
        _host.Step(2);
    }

    public int MapDraws { get; private set; }

    public long MapTriangles { get; private set; }

    public double MapMs { get; private set; }

    /// <summary>One viewpoint at one quality level: what was drawn and how long a whole frame took.</summary>
    public sealed record LevelRow(string Level, string View, int DrawCalls, long Triangles, double FrameMs, double RenderMs);

    /// <summary>
    /// Puts the main camera at each viewpoint itself: the scene's own camera rigs (the plane camera, the map
    /// camera's followers) are switched off first, or they move it back every step.
    /// </summary>
    private (Camera Camera, Camera Map) HoldCameras()
    {
        var camera = _host.Rendering.MainCamera ?? throw new InvalidOperationException("The island scene has no main camera.");
        foreach (var c in camera.SceneObject.GetComponents<Component>())
            if (c is not Camera) c.Enabled = false;
        var map = _host.FindObject(o => o.Name == IslandObjectNames.MapCamera)!.GetComponent<Camera>()!;
        foreach (var c in map.SceneObject.GetComponents<Component>()) c.Enabled = false;
        return (camera, map);
    }

    private void Place(Camera camera, Viewpoint view, bool? landed = null)
    {
        camera.Transform.SetPositionAndRotation(view.Position, view.Rotation);
        SetLanded(landed ?? !IsPlaneView(view));
        _host.Step(10);
        if (_host.Rendering.MainCamera != camera || Vector3.Distance(camera.Transform.Position, view.Position) > 0.01f)
            throw new InvalidOperationException($"The camera placed at {view.Name} was moved or replaced: the figures would be of another view.");
    }

    private static bool IsPlaneView(Viewpoint view) => view.Position.Y > 200f;

    /// <summary>
    /// The buildings' detail switching as play has it: off while the player is in the plane, on after the
    /// landing. Set on the components directly, so nothing else that listens for the landing runs.
    /// </summary>
    private void SetLanded(bool landed)
    {
        foreach (var o in _host.FindObjects(o => o.GetComponent<BuildingLODControl>() != null))
            if (o.GetComponent<BuildingLODControl>()!.lodGroup is { } g) g.Enabled = landed;
    }

    /// <summary>One viewpoint with the buildings' detail switching off and on.</summary>
    public sealed record DetailRow(string View, int OffDraws, long OffTriangles, double OffMs, int OnDraws, long OnTriangles, double OnMs);

    /// <summary>What the buildings' detail switching saves at each viewpoint, at the current quality level.</summary>
    public IEnumerable<DetailRow> RunDetail(int frames)
    {
        var data = IslandGenerator.Default();
        var (camera, _) = HoldCameras();
        var rows = new List<DetailRow>();
        foreach (var view in IslandViewpoints.For(data))
        {
            Place(camera, view, landed: false);
            var off = Time(frames, () => _host.Step());
            var (offDraws, offTris) = (Renderer.DrawCalls, Renderer.Triangles);
            Place(camera, view, landed: true);
            var on = Time(frames, () => _host.Step());
            rows.Add(new DetailRow(view.Name, offDraws, offTris, off, Renderer.DrawCalls, Renderer.Triangles, on));
        }
        return rows;
    }

    /// <summary>Frame and render time at every quality level and viewpoint, with a screenshot of each when asked.</summary>
    public IEnumerable<LevelRow> RunLevels(int frames)
    {
        var data = IslandGenerator.Default();
        var (camera, _) = HoldCameras();
        var rows = new List<LevelRow>();
        for (var q = 0; q < QualityLevels.All.Count; q++)
        {
            var level = QualityLevels.At(q);
            GraphicsApplier.Apply(_host, new GraphicsOptions { Quality = q, FrameCap = 0 });
            foreach (var view in IslandViewpoints.For(data))
            {
                Place(camera, view);
                if (_shots != null)
                {
                    Directory.CreateDirectory(_shots);
                    _host.Frame.OverlayVisible = true;
                    // A second of frames, so the overlay's frame rate is this level's own.
                    var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 12 / 10;
                    while (Stopwatch.GetTimestamp() < until) _host.Step();
                    _backend.Renderer.RequestScreenshot(Path.Combine(_shots, $"{q}-{level.Name}-{view.Name.Replace(' ', '-')}.png"));
                    _host.Step();
                    _host.Frame.OverlayVisible = false;
                }
                var frame = Time(frames, () => _host.Step());
                var render = Time(frames, () => Renderer.Render(_host));
                rows.Add(new LevelRow(level.Name, view.Name, Renderer.DrawCalls, Renderer.Triangles, frame, render));
            }
        }
        GraphicsApplier.Apply(_host, new GraphicsOptions { Quality = QualityLevels.High, FrameCap = 0 });
        return rows;
    }

    /// <summary>
    /// At each viewpoint: what each pass drew, then our render path and a bare loop over the same calls, in
    /// alternating rounds of a few frames each, with and without the shadow pass on both sides.
    /// </summary>
    public IEnumerable<Row> Run(int frames)
    {
        var data = IslandGenerator.Default();
        var (camera, map) = HoldCameras();
        var pass = new CullingPass();
        var grouping = new DrawGrouping();
        var rows = new List<Row>();
        const int perRound = 6;
        var rounds = Math.Max(9, frames / perRound);
        foreach (var view in IslandViewpoints.For(data))
        {
            Place(camera, view);
            var frame = Time(frames, () => _host.Step());
            Renderer.Render(_host);
            var (screen, shadowDraws, dropped) = (Renderer.ScreenDrawCalls, Renderer.ShadowDrawCalls, Renderer.Shadow.DroppedCasters);
            var casters = Calls(Renderer.Shadow.Casters);
            if (shadowDraws > 0) casters.AddRange(Renderer.InstancedCasterCalls().Select(c => (c.Mesh, c.Poses, Instanced: true)));
            var light = Renderer.Shadow.LightCamera;
            var cull = Time(frames, () =>
            {
                pass.Run(camera, _host.Rendering.Renderers);
                pass.RunInstanced(camera, _host.Instancing.Batches);
            });
            grouping.Build(pass.Opaque);
            var main = Calls(grouping);
            var transparent = pass.Transparent.Select(i => (i.Mesh, i.World)).ToList();
            var batches = pass.Instanced.Select(i => (i.Mesh, Poses: i.Batch.Instances.Select(m => ToGl(m * i.World)).ToArray())).ToList();
            var shadows = _host.Rendering.Settings.Shadows;
            double Block(Action a) => Rounds.Milliseconds(() => { for (var i = 0; i < perRound; i++) a(); }) / perRound;
            var sides = Rounds.Alternate(rounds, 2,
                ("ours", () => Block(() => Renderer.Render(_host))),
                ("ours, no shadow", () =>
                {
                    _host.Rendering.Settings.Shadows = ShadowMode.None;
                    try { return Block(() => Renderer.Render(_host)); }
                    finally { _host.Rendering.Settings.Shadows = shadows; }
                }),
                ("bare", () => Block(() => BareFrame(camera, main, transparent, batches, null, light))),
                ("bare, with shadow", () => Block(() => BareFrame(camera, main, transparent, batches, casters.Count > 0 ? casters : null, light))));
            rows.Add(new Row(view.Name, screen, shadowDraws, dropped, pass.Stats.Triangles + pass.InstancedStats.Triangles, frame, sides[0], sides[1], sides[2], sides[3], cull));
        }

        // The top view: one redraw of the whole island into the map texture, alone.
        map.Enabled = true;
        camera.Enabled = false;
        Renderer.Render(_host);
        MapDraws = Renderer.TargetDrawCalls;
        MapTriangles = Renderer.Triangles;
        MapMs = Time(Math.Max(10, frames / 4), () => Renderer.Render(_host));
        camera.Enabled = true;
        map.Enabled = false;
        return rows;
    }

    /// <summary>A pass's calls as the bare loop replays them: one mesh with every pose it is drawn at.</summary>
    private static List<(Mesh Mesh, Matrix4x4[] Poses, bool Instanced)> Calls(DrawGrouping grouping)
        => grouping.Runs.Select(r => (r.Mesh, Enumerable.Range(r.Start, r.Count).Select(i => ToGl(grouping.Items[i].World)).ToArray(), r.Count > 1)).ToList();

    /// <summary>Where the main camera's and the shadow pass's draws go at each viewpoint: counts by kind of object.</summary>
    public IEnumerable<(string View, string Pass, IReadOnlyList<(string Kind, int Draws)> Kinds)> Breakdown()
    {
        var data = IslandGenerator.Default();
        var (camera, _) = HoldCameras();
        var pass = new CullingPass();
        GraphicsApplier.Apply(_host, new GraphicsOptions { Quality = QualityLevels.High, FrameCap = 0 });
        foreach (var view in IslandViewpoints.For(data))
        {
            Place(camera, view);
            pass.Run(camera, _host.Rendering.Renderers);
            var grouping = new DrawGrouping();
            grouping.Build(pass.Opaque);
            yield return (view.Name, $"camera: {pass.Opaque.Count} opaque items in {grouping.Runs.Count} calls, {pass.Transparent.Count} transparent", Kinds(pass.Opaque.Concat(pass.Transparent).Select(i => i.Renderer)));
        }
    }

    private static IReadOnlyList<(string, int)> Kinds(IEnumerable<MeshRenderer> drawn)
        => drawn.GroupBy(Kind).Select(g => (g.Key, g.Count())).OrderByDescending(k => k.Item2).Take(30).ToList();

    private static string Kind(MeshRenderer r)
    {
        static string Strip(string n) => new(n.Where(c => !char.IsDigit(c)).ToArray());
        var parent = r.Transform.Parent?.SceneObject.Name ?? "";
        var grand = r.Transform.Parent?.Parent?.SceneObject.Name ?? "";
        return $"{Strip(grand)}/{Strip(parent)}/{Strip(r.SceneObject.Name)}";
    }

    private RaylibRenderer Renderer => (RaylibRenderer)_backend.Renderer;

    /// <summary>Median milliseconds of a frame: steady against other work on the machine.</summary>
    private static double Time(int frames, Action frame)
    {
        for (var i = 0; i < 5; i++) frame();
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    /// <summary>
    /// The least a frame can cost for the same calls: with <paramref name="casters"/>, the same depth pass into a
    /// target of the shadow map's size; then clear, the sky, the calls with the backend's shader and no per-call
    /// state (shadow lookups on when the pass ran), the interface, present.
    /// </summary>
    private void BareFrame(Camera cam, List<(Mesh Mesh, Matrix4x4[] Poses, bool Instanced)> calls, List<(Mesh Mesh, Matrix4x4 World)> transparent,
        List<(Mesh Mesh, Matrix4x4[] Poses)> batches, List<(Mesh Mesh, Matrix4x4[] Poses, bool Instanced)>? casters, Camera3D light)
    {
        var t = cam.Transform;
        var view = new Camera3D
        {
            Position = Flip(t.Position),
            Target = Flip(t.Position + t.Forward),
            Up = Flip(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var settings = _host.Rendering.Settings;
        var shadowed = casters != null;
        // The backend's forms: shadow lookups with the pass, the plain shader (light per vertex) without it.
        var plain = _plainMaterials ??= (
            SurfaceMaterial(Shaders.PlainVertex, Shaders.PlainFragment, false),
            SurfaceMaterial(Shaders.PlainVertex, Shaders.PlainTexturedFragment, false),
            SurfaceMaterial(Shaders.PlainInstancedVertex, Shaders.PlainFragment, true));
        var material = shadowed ? _material ??= LitMaterial() : plain.Opaque;
        var instanced = shadowed ? _instancedMaterial ??= InstancedMaterial() : plain.Instanced;
        var see = shadowed ? material : plain.Textured;
        if (shadowed)
        {
            var depth = _depthMaterials ??= (DepthMaterial(Shaders.DepthVertex, false), DepthMaterial(Shaders.InstancedDepthVertex, true));
            if (_depthTarget.Id == 0) _depthTarget = RL.LoadRenderTexture(ShadowMap.Size, ShadowMap.Size);
            RL.BeginTextureMode(_depthTarget);
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetClipPlanes(0.1f, ShadowMap.Depth);
            RL.BeginMode3D(light);
            foreach (var (mesh, poses, many) in casters!)
            {
                if (!many) RL.DrawMesh(Upload(mesh), depth.Plain, poses[0]);
                else RL.DrawMeshInstanced(Upload(mesh, instanced: true), depth.Instanced, poses, poses.Length);
            }
            RL.EndMode3D();
            RL.EndTextureMode();
        }
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(18, 20, 26, 255));
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        SetUniforms(material.Shader, t.Position, shadowed);
        SetUniforms(instanced.Shader, t.Position, shadowed);
        if (!shadowed) SetUniforms(see.Shader, t.Position, shadowed);
        if (shadowed)
        {
            material.Maps[(int)MaterialMapIndex.Metalness].Texture = _depthTarget.Texture;
            instanced.Maps[(int)MaterialMapIndex.Metalness].Texture = _depthTarget.Texture;
        }
        RL.BeginMode3D(view);
        foreach (var (mesh, poses, many) in calls)
        {
            if (!many) RL.DrawMesh(Upload(mesh), material, poses[0]);
            else RL.DrawMeshInstanced(Upload(mesh, instanced: true), instanced, poses, poses.Length);
        }
        foreach (var (mesh, poses) in batches) RL.DrawMeshInstanced(Upload(mesh, instanced: true), instanced, poses, poses.Length);
        // The sky into the pixels left empty, as the backend draws it.
        RaylibRenderer.DrawSkyBehind(RaylibRenderer.Convert(settings.SkyTop), RaylibRenderer.Convert(settings.SkyHorizon));
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var (mesh, world) in transparent) RL.DrawMesh(Upload(mesh), see, ToGl(world));
            Rlgl.EnableDepthMask();
        }
        RL.EndMode3D();
        // The same interface over it, drawn by the backend: both sides pay for the HUD alike.
        Renderer.DrawInterface(_host);
        RL.EndDrawing();
    }

    private (Raylib_cs.Material Plain, Raylib_cs.Material Instanced)? _depthMaterials;
    private RenderTexture2D _depthTarget;

    private static Raylib_cs.Material DepthMaterial(string vertex, bool instanced)
    {
        var m = RL.LoadMaterialDefault();
        var shader = RL.LoadShaderFromMemory(vertex, Shaders.DepthFragment);
        if (instanced) shader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        m.Shader = shader;
        return m;
    }

    /// <summary>The backend's own surface shader, so both loops pay the same per-pixel cost.</summary>
    private static Raylib_cs.Material LitMaterial()
    {
        var m = RL.LoadMaterialDefault();
        var shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(shader, "shadowMap");
        m.Shader = shader;
        return m;
    }

    private static Raylib_cs.Material SurfaceMaterial(string vertex, string fragment, bool instanced)
    {
        var m = RL.LoadMaterialDefault();
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (instanced) shader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        m.Shader = shader;
        return m;
    }

    private static Raylib_cs.Material InstancedMaterial()
    {
        var m = RL.LoadMaterialDefault();
        var shader = RL.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
        shader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(shader, "shadowMap");
        m.Shader = shader;
        return m;
    }

    /// <summary>The frame's lighting and fog, set once (the bare loop has no per-draw state); shadow lookups as the level has them.</summary>
    private void SetUniforms(Shader shader, Vector3 eye, bool shadowed)
    {
        var s = _host.Rendering.Settings;
        var sun = _host.Rendering.Sun;
        var dir = sun != null ? Flip(sun.Transform.Forward) : -Vector3.UnitY;
        void Set(string name, Vector3 v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), v, ShaderUniformDataType.Vec3);
        void SetFloat(string name, float v) => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), v, ShaderUniformDataType.Float);
        Set("sunDirection", dir);
        Set("sunColor", new Vector3(1f, 0.95f, 0.84f));
        Set("ambientColor", new Vector3(s.Ambient.R, s.Ambient.G, s.Ambient.B) / 255f);
        Set("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B) / 255f);
        Set("viewPosition", Flip(eye));
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "fogRange"), new Vector2(s.FogStart, s.FogEnd), ShaderUniformDataType.Vec2);
        SetFloat("shadowStrength", shadowed ? 0.6f : 0f);
        SetFloat("shadowSoft", shadowed && s.Shadows == ShadowMode.Soft ? 1f : 0f);
        if (shadowed) RL.SetShaderValueMatrix(shader, RL.GetShaderLocation(shader, "lightVP"), Renderer.Shadow.LightViewProjection);
    }

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    private static Matrix4x4 ToGl(Matrix4x4 world) => Matrix4x4.Transpose(FlipZ * world * FlipZ);

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private Raylib_cs.Mesh Upload(Mesh mesh, bool instanced = false)
    {
        // Instanced draws leave their attribute on in the vertex array: those meshes get their own copies.
        var cache = instanced ? _bareInstancedMeshes : _bareMeshes;
        if (cache.TryGetValue(mesh.Id, out var m)) return m;
        var n = mesh.Indices.Length;
        m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = RL.New<float>((uint)(n * 3));
        m.Normals = RL.New<float>((uint)(n * 3));
        m.Colors = RL.New<byte>((uint)(n * 4));
        var w = 0;
        for (var i = 0; i < n; i += 3)
        {
            // Mirrored in z like the window backend, so the winding turns around too.
            foreach (var k in new[] { i, i + 2, i + 1 })
            {
                var p = mesh.Positions[mesh.Indices[k]];
                var nr = mesh.Normals[mesh.Indices[k]];
                var c = mesh.Colors[mesh.Indices[k]];
                m.Vertices[w * 3] = p.X; m.Vertices[w * 3 + 1] = p.Y; m.Vertices[w * 3 + 2] = -p.Z;
                m.Normals[w * 3] = nr.X; m.Normals[w * 3 + 1] = nr.Y; m.Normals[w * 3 + 2] = -nr.Z;
                m.Colors[w * 4] = c.R; m.Colors[w * 4 + 1] = c.G; m.Colors[w * 4 + 2] = c.B; m.Colors[w * 4 + 3] = c.A;
                w++;
            }
        }
        RL.UploadMesh(ref m, false);
        cache[mesh.Id] = m;
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _bareMeshes.Values.Concat(_bareInstancedMeshes.Values)) RL.UnloadMesh(m);
        if (_depthTarget.Id != 0) RL.UnloadRenderTexture(_depthTarget);
        _host.Dispose();
        _backend.Dispose();
    }
}
