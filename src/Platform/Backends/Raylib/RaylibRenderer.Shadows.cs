using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>The sun's shadows: one depth pass around the main camera before the cameras draw.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Casters drawn into the shadow map this frame (0 when shadows are off).</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>The shadow map, for benchmarks that replay its casters.</summary>
    internal ShadowMap Shadow => _shadow;

    private void RenderShadows(GameHost host)
    {
        var settings = host.Rendering.Settings;
        var sun = host.Rendering.Sun;
        var main = host.Rendering.MainCamera;
        _shadowsThisFrame = _shadow.Valid && sun != null && main != null && !main.Orthographic
            && settings.Shadows != ShadowMode.None && sun.Shadows != ShadowMode.None;
        ShadowDrawCalls = 0;
        if (!_shadowsThisFrame) return;
        _shadowDensity = settings.VegetationDensity;
        _shadowsThisFrame = _shadow.Render(host, main!, sun!, m => Upload(m).Mesh, m => { EnsureInstancing(); return UploadInstanced(m); },
            (frustum, eye) => CullInstancedCasters(host, main!, frustum, eye), DrawInstancedCasters);
        ShadowDrawCalls = _shadow.CasterCount;
        DrawCalls += ShadowDrawCalls;
    }

    /// <summary>How much of the sunlight a shadow takes away; the rest keeps shaded sides readable.</summary>
    private const float ShadowStrength = 0.6f;

    private bool _instancedShadows;
    private bool _shadowSoft;

    private static readonly float[] s_noDistances = new float[32];
    private readonly CullingPass _instancedShadowPass = new();

    /// <summary>Instanced casters in the sun's box, at the level of detail the main camera sees.</summary>
    private int CullInstancedCasters(GameHost host, Camera main, CullingFrustum frustum, System.Numerics.Vector3 eye)
    {
        if (host.Instancing.Batches.Count == 0) { _instancedShadowPass.RunInstanced(frustum, eye, 0f, 0u, s_noDistances, Array.Empty<InstancedRenderer>()); return 0; }
        EnsureInstancing();
        _instancedShadowPass.RunInstanced(frustum, eye, float.MaxValue, main.CullingMask, s_noDistances, host.Instancing.Batches);
        return _instancedShadowPass.Instanced.Count(i => i.Batch.CastShadows);
    }

    private float _shadowDensity = 1f;

    private int DrawInstancedCasters()
    {
        var calls = 0;
        foreach (var item in _instancedShadowPass.Instanced)
        {
            if (!item.Batch.CastShadows) continue;
            var poses = PosesFor(item.Batch, item.World, _shadowDensity);
            if (poses.Length == 0) continue;
            RL.DrawMeshInstanced(UploadInstanced(item.Mesh), _shadow.InstancedDepthMaterial, poses, poses.Length);
            calls++;
        }
        return calls;
    }

    /// <summary>The instanced casters of the last shadow pass, each with the poses it was drawn at, for benchmarks that replay it.</summary>
    internal List<(Rendering.Mesh Mesh, System.Numerics.Matrix4x4[] Poses)> InstancedCasterCalls()
        => _instancedShadowPass.Instanced.Where(i => i.Batch.CastShadows).Select(i => (i.Mesh, PosesFor(i.Batch, i.World, _shadowDensity))).Where(c => c.Item2.Length > 0).ToList();

    private void SetShadowUniforms(bool on, GameHost host)
    {
        _instancedShadows = on;
        _shadowSoft = on && host.Rendering.Settings.Shadows == ShadowMode.Soft && host.Rendering.Sun?.Shadows == ShadowMode.Soft;
        _surface.SetShadows(on ? ShadowStrength : 0f, _shadowSoft, _shadow.LightViewProjection);
    }
}
