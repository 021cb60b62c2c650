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
    private SurfaceShader? _instancedLit, _instancedPlain, _instancedPlainTextured;
    /// <summary>The instanced forms the camera being drawn uses for surfaces without and with a texture.</summary>
    private SurfaceShader _instancedSurface = null!, _instancedSurfaceTextured = null!;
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
        _instancedLit = new SurfaceShader(Shaders.InstancedVertex, Shaders.LitFragment, instanced: true);
        _instancedPlain = new SurfaceShader(Shaders.PlainInstancedVertex, Shaders.PlainFragment, instanced: true);
        _instancedPlainTextured = new SurfaceShader(Shaders.PlainInstancedVertex, Shaders.PlainTexturedFragment, instanced: true);
        _instancedSurface = _instancedSurfaceTextured = _instancedLit;
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedLit.Shader;
        _instancedMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadow.DepthTexture;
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
        UseInstancedSurface(textured: false, unlit: false, Vector2.Zero);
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
        UseInstancedSurface(material.MainTexture != null, material.Unlit, material.TextureOffset);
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

    /// <summary>The frame's light, fog and shadows for the instanced shader of the same form as the camera's lit shader.</summary>
    private void SetInstancedUniforms(GameHost host, Vector3 glViewPosition, bool fog)
    {
        _instancedFrameSet = true;
        // Plants receive the sun's shadows in the main view, like every lit surface.
        _instancedSurface = _instancedShadows ? _instancedLit! : _instancedPlain!;
        _instancedSurfaceTextured = _instancedShadows ? _instancedLit! : _instancedPlainTextured!;
        _instancedMaterial.Shader = _instancedSurface.Shader;
        SetFrameUniforms(host, _instancedSurface, glViewPosition, fog);
        if (_instancedSurfaceTextured != _instancedSurface) SetFrameUniforms(host, _instancedSurfaceTextured, glViewPosition, fog);
        _instancedSurface.SetShadows(_instancedShadows ? ShadowStrength : 0f, _shadowSoft, _shadow.LightViewProjection);
    }

    private void UseInstancedSurface(bool textured, bool unlit, Vector2 uvOffset)
    {
        var shader = textured ? _instancedSurfaceTextured : _instancedSurface;
        if (_instancedMaterial.Shader.Id != shader.Shader.Id) _instancedMaterial.Shader = shader.Shader;
        shader.SetSurface(unlit, uvOffset);
    }

    private void DisposeInstancing()
    {
        foreach (var m in _instancedMeshes.Values) RL.UnloadMesh(m);
        _instancedLit?.Dispose();
        _instancedPlain?.Dispose();
        _instancedPlainTextured?.Dispose();
    }
}
