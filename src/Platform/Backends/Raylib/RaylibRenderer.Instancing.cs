using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Raylib_cs;
using Color = Islefall.Platform.Rendering.Color;
using Mesh = Islefall.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Instanced batches (vegetation): one call per batch with the instance poses in a per-instance attribute. They
/// use their own copy of the lit shader whose vertex stage reads the pose from that attribute, and their own mesh
/// uploads (raylib leaves the instance attribute switched on in a mesh's vertex array after an instanced draw).
/// </summary>
internal sealed unsafe partial class RaylibRenderer
{
    private Shader _instancedShader;
    private Raylib_cs.Material _instancedMaterial;
    private bool _instancingReady;
    private readonly Dictionary<int, Raylib_cs.Mesh> _instancedMeshes = new();
    private readonly Dictionary<int, (int Version, int TransformVersion, float Density, Matrix4x4[] Poses)> _instancePoses = new();
    private readonly CullingPass _instancedPass = new();

    /// <summary>Instanced batches and instances drawn in the last frame.</summary>
    public int InstancedDrawCalls { get; private set; }

    private void EnsureInstancing()
    {
        if (_instancingReady) return;
        _instancedShader = RL.LoadShaderFromMemory(Shaders.InstancedVertex, Shaders.LitFragment);
        _instancedShader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        _instancedShader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(_instancedShader, "shadowMap");
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.DepthTexture;
        _locInstancedUnlit = RL.GetShaderLocation(_instancedShader, "unlit");
        _locInstancedUvOffset = RL.GetShaderLocation(_instancedShader, "uvOffset");
        _instancingReady = true;
    }

    /// <summary>Draws the camera's visible instanced batches; call inside the camera's 3D mode, after the opaque meshes.</summary>
    private void DrawInstanced(GameHost host, Camera cam, Vector3 glViewPosition, bool fog)
    {
        var batches = host.Instancing.Batches;
        if (batches.Count == 0) return;
        EnsureInstancing();
        _instancedPass.RunInstanced(cam, batches);
        if (_instancedPass.Instanced.Count == 0) return;
        if (!_instancedFrameSet) SetInstancedUniforms(host, glViewPosition, fog);
        SetInstancedSurface(unlit: false, Vector2.Zero);
        foreach (var item in _instancedPass.Instanced)
        {
            var batch = item.Batch;
            var poses = PosesFor(batch, item.World, host.Rendering.Settings.VegetationDensity);
            if (poses.Length == 0) continue;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(batch.Material.Tint);
            _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
            RL.DrawMeshInstanced(UploadInstanced(item.Mesh), _instancedMaterial, poses, poses.Length);
            DrawCalls++;
            InstancedDrawCalls++;
            Triangles += item.Mesh.TriangleCount * poses.Length;
        }
    }

    private Matrix4x4[] _runPoses = new Matrix4x4[64];

    /// <summary>The poses of a run's items, this frame, in the backend's frame.</summary>
    private Matrix4x4[] PosesOf(DrawRun run, IReadOnlyList<DrawItem> items, bool markVisible)
    {
        if (_runPoses.Length < run.Count) _runPoses = new Matrix4x4[Math.Max(run.Count, _runPoses.Length * 2)];
        for (var i = 0; i < run.Count; i++)
        {
            var item = items[run.Start + i];
            if (markVisible) item.Renderer.IsVisible = true;
            _runPoses[i] = ToGl(item.World);
        }
        return _runPoses;
    }

    /// <summary>A run of one mesh with one look as one instanced call; the instanced shader's frame uniforms must be set.</summary>
    private void DrawRunInstanced(DrawRun run)
    {
        var material = run.Material;
        var poses = PosesOf(run, _grouping.Items, markVisible: true);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Convert(material.Tint);
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture != null ? TextureFor(material.MainTexture) : _white;
        SetInstancedSurface(material.Unlit, material.TextureOffset);
        RL.DrawMeshInstanced(UploadInstanced(run.Mesh), _instancedMaterial, poses, run.Count);
        DrawCalls++;
        Triangles += run.Mesh.TriangleCount * run.Count;
    }

    private Matrix4x4[] PosesFor(InstancedRenderer batch, Matrix4x4 world, float density)
    {
        var id = batch.ComponentId;
        if (_instancePoses.TryGetValue(id, out var cached) && cached.Version == batch.Version && cached.TransformVersion == batch.Transform.Version && cached.Density == density)
            return cached.Poses;
        var poses = new Matrix4x4[batch.CountAt(density)];
        var w = 0;
        for (var i = 0; i < batch.Instances.Count; i++)
            if (InstancedRenderer.KeepsInstance(i, density)) poses[w++] = ToGl(batch.Instances[i] * world);
        _instancePoses[id] = (batch.Version, batch.Transform.Version, density, poses);
        return poses;
    }

    private Raylib_cs.Mesh UploadInstanced(Mesh mesh)
    {
        if (_instancedMeshes.TryGetValue(mesh.Id, out var m)) return m;
        var n = mesh.Indices.Length;
        m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = n / 3 };
        m.Vertices = RL.New<float>((uint)(n * 3));
        m.Normals = RL.New<float>((uint)(n * 3));
        m.Colors = RL.New<byte>((uint)(n * 4));
        if (mesh.UVs != null) m.TexCoords = RL.New<float>((uint)(n * 2));
        var w = 0;
        for (var t = 0; t < n; t += 3)
        {
            Put(ref m, mesh, mesh.Indices[t], w++);
            Put(ref m, mesh, mesh.Indices[t + 2], w++);
            Put(ref m, mesh, mesh.Indices[t + 1], w++);
        }
        RL.UploadMesh(ref m, false);
        _instancedMeshes[mesh.Id] = m;
        return m;
    }

    /// <summary>Set once a camera: the instanced shader's light, fog and shadow uniforms are in place.</summary>
    private bool _instancedFrameSet;
    private float _instancedUnlit = float.NaN;
    private Vector2 _instancedUvOffset = new(float.NaN);
    private int _locInstancedUnlit = -1, _locInstancedUvOffset = -1;

    /// <summary>The per-surface uniforms of the instanced shader, set only when they change: each change makes a software driver revalidate the program.</summary>
    private void SetInstancedSurface(bool unlit, Vector2 uvOffset)
    {
        var u = unlit ? 1f : 0f;
        if (u != _instancedUnlit) RL.SetShaderValue(_instancedShader, _locInstancedUnlit, _instancedUnlit = u, ShaderUniformDataType.Float);
        if (uvOffset != _instancedUvOffset) RL.SetShaderValue(_instancedShader, _locInstancedUvOffset, _instancedUvOffset = uvOffset, ShaderUniformDataType.Vec2);
    }

    /// <summary>The frame's light and fog for the instanced shader, from the same settings as the lit shader's.</summary>
    private void SetInstancedUniforms(GameHost host, Vector3 glViewPosition, bool fog)
    {
        _instancedFrameSet = true;
        _instancedUnlit = float.NaN;
        _instancedUvOffset = new Vector2(float.NaN);
        var s = _instancedShader;
        var settings = host.Rendering.Settings;
        var sun = host.Rendering.Sun;
        var direction = sun != null ? Flip(sun.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));
        var sunColor = sun != null ? ToVector(sun.Color) * sun.Intensity : new Vector3(0.9f, 0.88f, 0.8f);
        var range = settings.Fog && fog ? new Vector2(settings.FogStart, settings.FogEnd) : new Vector2(1e9f, 2e9f);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "sunDirection"), direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "sunColor"), sunColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "ambientColor"), ToVector(settings.Ambient), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "fogColor"), ToVector(settings.FogColor), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "fogRange"), range, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "viewPosition"), glViewPosition, ShaderUniformDataType.Vec3);
        // Plants receive the sun's shadows in the main view, like every lit surface.
        RL.SetShaderValue(s, RL.GetShaderLocation(s, "shadowStrength"), _instancedShadows ? ShadowStrength : 0f, ShaderUniformDataType.Float);
        if (_instancedShadows)
        {
            RL.SetShaderValueMatrix(s, RL.GetShaderLocation(s, "lightVP"), _shadow.LightViewProjection);
            RL.SetShaderValue(s, RL.GetShaderLocation(s, "shadowSoft"), _shadowSoft ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    private void DisposeInstancing()
    {
        foreach (var m in _instancedMeshes.Values) RL.UnloadMesh(m);
        if (_instancingReady) RL.UnloadShader(_instancedShader);
    }
}
