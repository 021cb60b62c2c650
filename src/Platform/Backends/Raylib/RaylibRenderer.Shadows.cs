using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>The sun's shadows: one depth pass around the main camera before the cameras draw.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Casters drawn into the shadow map this frame (0 when shadows are off).</summary>
    public int ShadowDrawCalls { get; private set; }

    private void RenderShadows(GameHost host)
    {
        var settings = host.Rendering.Settings;
        var sun = host.Rendering.Sun;
        var main = host.Rendering.MainCamera;
        _shadowsThisFrame = _shadow.Valid && sun != null && main != null && !main.Orthographic
            && settings.Shadows != ShadowMode.None && sun.Shadows != ShadowMode.None;
        ShadowDrawCalls = 0;
        if (!_shadowsThisFrame) return;
        _shadowsThisFrame = _shadow.Render(host, main!, sun!, m => Upload(m).Mesh);
        ShadowDrawCalls = _shadow.CasterCount;
        DrawCalls += ShadowDrawCalls;
    }

    private void SetShadowUniforms(bool on, GameHost host)
    {
        RL.SetShaderValue(_lit, _locShadowStrength, on ? 0.6f : 0f, ShaderUniformDataType.Float);
        if (!on) return;
        var soft = host.Rendering.Settings.Shadows == ShadowMode.Soft && host.Rendering.Sun?.Shadows == ShadowMode.Soft;
        RL.SetShaderValue(_lit, _locShadowSoft, soft ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(_lit, _locLightVp, _shadow.LightViewProjection);
    }
}
