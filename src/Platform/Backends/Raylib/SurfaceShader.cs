using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>One form of the surface shader with its uniform locations looked up once.</summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    private readonly int _sunDirection, _sunColor, _ambient, _fogColor, _fogRange, _viewPosition, _unlit, _uvOffset;
    private readonly int _lightVp, _shadowStrength, _shadowSoft;
    private float _lastUnlit = float.NaN;
    private Vector2 _lastUvOffset = new(float.NaN);

    /// <param name="vertex">The vertex stage.</param>
    /// <param name="fragment">The fragment stage.</param>
    /// <param name="instanced">The pose comes from the per-instance attribute.</param>
    public SurfaceShader(string vertex, string fragment, bool instanced)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (instanced) Shader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        _sunDirection = RL.GetShaderLocation(Shader, "sunDirection");
        _sunColor = RL.GetShaderLocation(Shader, "sunColor");
        _ambient = RL.GetShaderLocation(Shader, "ambientColor");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _unlit = RL.GetShaderLocation(Shader, "unlit");
        _uvOffset = RL.GetShaderLocation(Shader, "uvOffset");
        _lightVp = RL.GetShaderLocation(Shader, "lightVP");
        _shadowStrength = RL.GetShaderLocation(Shader, "shadowStrength");
        _shadowSoft = RL.GetShaderLocation(Shader, "shadowSoft");
        // The shadow map rides in the material's second texture slot.
        var shadowMap = RL.GetShaderLocation(Shader, "shadowMap");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = shadowMap;
        ReadsShadows = shadowMap >= 0;
    }

    public Shader Shader { get; }

    /// <summary>The form that looks up the sun's shadow map.</summary>
    public bool ReadsShadows { get; }

    /// <summary>The camera's light and fog; forgets the per-surface values so the next surface sets its own.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        Set(_sunDirection, sunDirection);
        Set(_sunColor, sunColor);
        Set(_ambient, ambient);
        Set(_fogColor, fogColor);
        if (_fogRange >= 0) RL.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Set(_viewPosition, viewPosition);
        _lastUnlit = float.NaN;
        _lastUvOffset = new Vector2(float.NaN);
    }

    /// <summary>The sun's shadows over this camera's view; <paramref name="strength"/> 0 switches them off.</summary>
    public void SetShadows(float strength, bool soft, Matrix4x4 lightViewProjection)
    {
        if (!ReadsShadows) return;
        RL.SetShaderValue(Shader, _shadowStrength, strength, ShaderUniformDataType.Float);
        if (strength <= 0f) return;
        RL.SetShaderValue(Shader, _shadowSoft, soft ? 1f : 0f, ShaderUniformDataType.Float);
        RL.SetShaderValueMatrix(Shader, _lightVp, lightViewProjection);
    }

    /// <summary>
    /// The per-surface uniforms, set only when they change: each change makes a software driver revalidate the
    /// program.
    /// </summary>
    public void SetSurface(bool unlit, Vector2 uvOffset)
    {
        var u = unlit ? 1f : 0f;
        if (u != _lastUnlit && _unlit >= 0) RL.SetShaderValue(Shader, _unlit, _lastUnlit = u, ShaderUniformDataType.Float);
        if (uvOffset != _lastUvOffset && _uvOffset >= 0) RL.SetShaderValue(Shader, _uvOffset, _lastUvOffset = uvOffset, ShaderUniformDataType.Vec2);
    }

    private void Set(int location, Vector3 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => RL.UnloadShader(Shader);
}
