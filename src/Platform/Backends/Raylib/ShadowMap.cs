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
/// The sun's shadow map: a depth image of the shadow casters in a box around what the main camera looks at,
/// seen along the sun's direction. The lit shader compares each fragment's depth in the sun's view with it.
/// Casters are culled to the box and take the level of detail the main camera sees, so shadows match.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Texels per side; a software rasteriser pays for every one of them each frame.</summary>
    public const int Size = 1024;

    /// <summary>Half the side of the lit box, in metres: shadows fade out beyond it.</summary>
    public const float HalfExtent = 80f;

    /// <summary>Depth of the box along the sun's direction.</summary>
    public const float Depth = 600f;

    private static readonly float[] s_noDistances = new float[32];

    private readonly RenderTexture2D _target;
    private readonly Shader _depthShader;
    private Raylib_cs.Material _depthMaterial;
    private readonly Shader _instancedDepthShader;

    /// <summary>Depth-only material for instanced casters.</summary>
    public Raylib_cs.Material InstancedDepthMaterial;
    private readonly CullingPass _pass = new();
    private readonly DrawGrouping _grouping = new();
    private Matrix4x4[] _poses = new Matrix4x4[64];

    /// <summary>How far from the eye shadows are drawn: the lit box reaches this far at its far corners.</summary>
    public const float ShadowDistance = HalfExtent * 2f;

    /// <summary>Casters in the box whose shadow could not reach the view, left out of the last pass.</summary>
    public int DroppedCasters { get; private set; }

    /// <summary>The sun's view of the last pass.</summary>
    internal Camera3D LightCamera { get; private set; }

    /// <summary>The casters of the last pass, grouped as they were drawn.</summary>
    internal DrawGrouping Casters => _grouping;

    public ShadowMap()
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // A colour image too: some drivers refuse a framebuffer with only a depth attachment.
        var color = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        var depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        _depthShader = RL.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depthMaterial = RL.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _instancedDepthShader = RL.LoadShaderFromMemory(Shaders.InstancedDepthVertex, Shaders.DepthFragment);
        _instancedDepthShader.Locs[Shaders.InstanceTransformLocation] = RL.GetShaderLocationAttrib(_instancedDepthShader, "instanceTransform");
        InstancedDepthMaterial = RL.LoadMaterialDefault();
        InstancedDepthMaterial.Shader = _instancedDepthShader;
    }

    /// <summary>False when the driver could not make the depth target; the renderer then draws without shadows.</summary>
    public bool Valid { get; }

    /// <summary>The depth image, bound to the lit shader's shadow sampler.</summary>
    public Texture2D DepthTexture => _target.Depth;

    /// <summary>From the mirrored world space of the backend into the sun's clip space, as of the last <see cref="Render"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Casters drawn by the last pass.</summary>
    public int CasterCount { get; private set; }

    /// <summary>Triangles of the casters drawn by the last pass.</summary>
    public long CasterTriangles { get; private set; }

    /// <summary>Draws the casters around <paramref name="view"/>'s focus into the depth image; false when there are none (nothing was drawn).</summary>
    /// <param name="host">The game whose casters are drawn.</param>
    /// <param name="view">The main camera: the box follows its focus and the casters take its levels of detail.</param>
    /// <param name="sun">The light whose direction the box is seen along.</param>
    /// <param name="upload">The backend's mesh upload.</param>
    /// <param name="cullInstanced">Culls the instanced casters to the box (frustum, the main camera's eye) and says how many there are.</param>
    /// <param name="drawInstanced">Draws them, inside the pass.</param>
    /// <param name="uploadInstanced">The backend's upload for meshes drawn instanced.</param>
    public bool Render(GameHost host, Camera view, Light sun, Func<Mesh, Raylib_cs.Mesh> upload, Func<Mesh, Raylib_cs.Mesh> uploadInstanced,
        Func<CullingFrustum, Vector3, int>? cullInstanced = null, Func<int>? drawInstanced = null)
    {
        var t = view.Transform;
        var dir = sun.Transform.Forward;
        // The box sits a little ahead of the camera, where the eye looks, and snaps to whole texels so edges do not crawl.
        var focus = t.Position + t.Forward * (HalfExtent * 0.5f);
        var texel = HalfExtent * 2f / Size;
        var inverse = Quaternion.Inverse(sun.Transform.Rotation);
        var local = Vector3.Transform(focus, inverse);
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        focus = Vector3.Transform(local, sun.Transform.Rotation);
        var eye = focus - dir * (Depth * 0.5f);

        var frustum = CullingFrustum.Create(eye, sun.Transform.Rotation, 0f, 1f, 0.1f, Depth, orthographic: true, HalfExtent);
        _pass.Run(frustum, t.Position, float.MaxValue, view.CullingMask, s_noDistances, host.Rendering.Renderers);
        CasterCount = 0;
        CasterTriangles = 0;
        // Of the casters in the box, only those whose shadow can reach the camera's view (cut at the box's reach).
        var seen = CullingFrustum.Create(t.Position, t.Rotation, view.DrawnFieldOfView, view.Aspect, view.NearClip, ShadowDistance, false, 0f);
        _grouping.Build(_pass.Opaque, i => i.Renderer.CastShadows && ShadowCasterCulling.CastsIntoView(seen, i.Mesh.Bounds.Transformed(i.World), dir, Depth));
        DroppedCasters = _pass.Opaque.Count(i => i.Renderer.CastShadows) - _grouping.Items.Count;
        // High over open ground there is nothing to cast: skip the pass and its clear.
        var batches = cullInstanced?.Invoke(frustum, t.Position) ?? 0;
        if (batches == 0 && _grouping.Items.Count == 0) return false;

        var camera = new Camera3D
        {
            Position = RaylibRenderer.Flip(eye),
            Target = RaylibRenderer.Flip(eye + dir),
            Up = RaylibRenderer.Flip(sun.Transform.Up),
            FovY = HalfExtent * 2f,
            Projection = CameraProjection.Orthographic,
        };
        LightCamera = camera;
        RL.BeginTextureMode(_target);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(0.1f, Depth);
        RL.BeginMode3D(camera);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        foreach (var run in _grouping.Runs)
        {
            if (run.Count == 1)
            {
                var item = _grouping.Items[run.Start];
                RL.DrawMesh(upload(item.Mesh), _depthMaterial, RaylibRenderer.ToGl(item.World));
            }
            else
            {
                if (_poses.Length < run.Count) _poses = new Matrix4x4[Math.Max(run.Count, _poses.Length * 2)];
                for (var i = 0; i < run.Count; i++) _poses[i] = RaylibRenderer.ToGl(_grouping.Items[run.Start + i].World);
                RL.DrawMeshInstanced(uploadInstanced(run.Mesh), InstancedDepthMaterial, _poses, run.Count);
            }
            CasterCount++;
            CasterTriangles += (long)run.Mesh.TriangleCount * run.Count;
        }
        if (batches > 0 && drawInstanced != null) CasterCount += drawInstanced();
        RL.EndMode3D();
        RL.EndTextureMode();
        return true;
    }

    public void Dispose()
    {
        RL.UnloadShader(_depthShader);
        RL.UnloadShader(_instancedDepthShader);
        Rlgl.UnloadTexture(_target.Texture.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
        Rlgl.UnloadFramebuffer(_target.Id);
    }
}
