/*
 * Follows graphics options from loading and range limiting to what ends up being drawn.
 * GraphicsApplier turns the chosen level and the other options into the host's render settings,
 * window size and field of view, and a culling pass run afterwards shows their effect. Scene
 * places its objects at distances that lie between the limits of the different levels, so a wrong
 * scale changes which box, mesh or number of plants is drawn. Two further tests cover the reduced
 * drawing size for large screens and the frame timings in the state dump.
 */
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Diagnostics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Rendering;

public class QualityLevelTests
{
    [Theory]
    // level, shadows, draw distance, lod distance, vegetation, design resolution on large screens
    [InlineData(QualityLevels.Lowest, ShadowMode.None, 0.45f, 0.5f, 0.3f, true)]
    [InlineData(QualityLevels.Low, ShadowMode.None, 0.65f, 0.7f, 0.55f, true)]
    [InlineData(QualityLevels.Medium, ShadowMode.Hard, 0.85f, 0.85f, 0.8f, true)]
    [InlineData(QualityLevels.High, ShadowMode.Soft, 1f, 1f, 1f, false)]
    [InlineData(QualityLevels.Highest, ShadowMode.Soft, 1.4f, 1.6f, 1f, false)]
    public void A_level_switches_on_what_its_row_says(int index, ShadowMode shadows, float draw, float lod, float vegetation, bool design)
    {
        using var host = HeadlessBackend.CreateHost();
        var world = Scene(host, out var camera, out var far, out var lodObject, out var plants);
        // Applied after the scene is built, so the level has to reach objects that already exist.
        GraphicsApplier.Apply(host, new GraphicsOptions { Quality = index });
        var s = host.Rendering.Settings;
        Assert.Equal((shadows, draw, lod, vegetation), (s.Shadows, s.DrawDistanceScale, s.LodDistanceScale, s.VegetationDensity));
        Assert.Equal(design, QualityLevels.At(index).DesignResolution);

        // What the culling pass then draws: the far box only within the scaled draw distance, the near mesh of
        // the level-of-detail group only inside its scaled range, and the scaled share of the plants.
        var pass = new CullingPass();
        pass.Run(camera, host.Rendering.Renderers);
        // The far clip of 1000 is scaled: 0.85 gives 850, short of the box at 900, while 1 reaches
        // it.
        Assert.Equal(draw >= 1f, pass.Opaque.Any(i => i.Renderer.SceneObject == far));
        // Single also checks that exactly one mesh of the group is drawn, not both and not none.
        var lodItem = pass.Opaque.Single(i => i.Renderer.SceneObject == lodObject);
        // The near range of 150 shrinks to 127.5 at 0.85, so the object at 140.5 falls back to its
        // coarse mesh; from a scale of 1 it keeps the near one.
        Assert.Equal(lod >= 1f ? "near" : "coarse", lodItem.Mesh.Name);
        pass.RunInstanced(camera, host.Instancing.Batches);
        // Dividing by the triangles of one plant gives the number of plants drawn, about 300 of
        // 1000 at the lowest level. The margin of 60 accepts thinning that does not hit the share
        // exactly.
        var drawn = pass.InstancedStats.Triangles / plants.Levels[0].Mesh!.TriangleCount;
        Assert.InRange(drawn, (long)(1000 * vegetation) - 60, (long)(1000 * vegetation) + 60);
        _ = world;

        // A map's orthographic camera keeps its own distances at every level: the whole island stays on the map.
        camera.Orthographic = true;
        pass.Run(camera, host.Rendering.Renderers);
        Assert.Contains(pass.Opaque, i => i.Renderer.SceneObject == far);
        Assert.Equal("near", pass.Opaque.Single(i => i.Renderer.SceneObject == lodObject).Mesh.Name);
    }

    [Fact]
    public void Without_instancing_the_shadows_go_whatever_the_level()
    {
        using var host = HeadlessBackend.CreateHost();
        // Set before Apply, which takes the capabilities into account; the highest level alone
        // would give soft shadows.
        host.Rendering.Capabilities = new RenderCapabilities(SupportsInstancing: false, SoftwareRasterizer: false, "test");
        GraphicsApplier.Apply(host, new GraphicsOptions { Quality = QualityLevels.Highest });
        Assert.Equal(ShadowMode.None, host.Rendering.Settings.Shadows);
    }

    [Fact]
    public void A_software_rasteriser_starts_at_the_lowest_level_and_a_saved_choice_wins()
    {
        using var host = HeadlessBackend.CreateHost();
        var software = new RenderCapabilities(true, true, "llvmpipe");
        // Nothing has been saved yet, so the capabilities decide the level. After the save below,
        // the same software capabilities no longer do.
        Assert.Equal(QualityLevels.Lowest, GraphicsOptions.Load(host.Settings, software).Quality);
        Assert.Equal(QualityLevels.Default, GraphicsOptions.Load(host.Settings, RenderCapabilities.None).Quality);
        new GraphicsOptions { Quality = QualityLevels.High, FrameCap = 60, FieldOfView = 70f, FullScreen = true }.Save(host.Settings);
        var loaded = GraphicsOptions.Load(host.Settings, software);
        Assert.Equal((QualityLevels.High, 60, 70f, true), (loaded.Quality, loaded.FrameCap, loaded.FieldOfView, loaded.FullScreen));
    }

    [Fact]
    public void Options_from_a_hand_edited_file_are_brought_into_range()
    {
        // Quality is limited to the highest level and the frame cap raised to 15. NaN needs a
        // replacement, because limiting it to a range would still leave NaN. A window of 10 by 10
        // becomes 0 by 0.
        var o = new GraphicsOptions { Quality = 99, FrameCap = 3, FieldOfView = float.NaN, Width = 10, Height = 10 }.Normalised();
        Assert.Equal((QualityLevels.Highest, 15, GraphicsOptions.PlainFieldOfView, 0, 0), (o.Quality, o.FrameCap, o.FieldOfView, o.Width, o.Height));
    }

    [Fact]
    public void Applying_takes_effect_at_once_frame_cap_window_and_field_of_view()
    {
        using var host = HeadlessBackend.CreateHost();
        var cam = host.CreateObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = 50f;
        // The camera already exists and no step follows, so the window, frame cap and drawn field
        // of view must change within this call.
        GraphicsApplier.Apply(host, new GraphicsOptions { FrameCap = 144, FieldOfView = 75f, Width = 1600, Height = 900 });
        Assert.Equal(144, host.App.TargetFrameRate);
        Assert.Equal((1600, 900), (host.App.ScreenWidth, host.App.ScreenHeight));
        Assert.Equal(50f, cam.FieldOfView); // game code keeps its own value (scopes compare it)
        Assert.Equal(75f, cam.DrawnFieldOfView, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 1281, 720)]
    [InlineData(2400, 1080, 1601, 720)]
    [InlineData(2048, 1536, 1281, 960)]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(1024, 768, 0, 0)]
    public void Large_screens_draw_the_world_at_the_design_size(int screenW, int screenH, int w, int h)
    {
        // The shape of the screen is kept while the size shrinks until the width reaches 1280 or
        // the height 720, whichever comes first: 2400 x 1080 becomes 1600 x 720, and 2048 x 1536
        // becomes 1280 x 960. Zeros mean that no reduction applies.
        var (rw, rh) = DesignResolution.Reduced(screenW, screenH);
        // Nudge turns 1280 into 1281 here. It is skipped for zero, which must stay zero to keep
        // its meaning.
        if (rw > 0) rw = DesignResolution.Nudge(rw);
        Assert.Equal((w, h), (rw, rh));
    }

    [Fact]
    public void The_frame_section_of_the_dump_averages_each_phase_over_the_run()
    {
        using var host = HeadlessBackend.CreateHost();
        host.Step(20);
        Assert.False(host.State.Capture()["sections"]!.AsObject().ContainsKey(FrameTimes.StateSection)); // runs compare equal without it
        var frame = host.State.CaptureWithMeasurements()["sections"]![FrameTimes.StateSection]!;
        Assert.Equal(20, frame["frames"]!.GetValue<long>());
        var phases = frame["phasesMs"]!.AsObject();
        // One key per FramePhase value in ordinal order, so a new phase has to appear in the dump
        // as well.
        Assert.Equal(Enum.GetValues<FramePhase>().Select(FrameTimes.ToKey).Order(StringComparer.Ordinal), phases.Select(p => p.Key));
        // Zero is accepted, as a phase may have had nothing to do; the whole frame must take some
        // time.
        Assert.All(phases, p => Assert.True(p.Value!.GetValue<double>() >= 0));
        Assert.True(frame["averageFrameMs"]!.GetValue<double>() > 0);
    }

    /// <summary>A camera at the origin looking down +z; a box 900 ahead; a level-of-detail object 140 ahead
    /// (near mesh to 150, coarse beyond); 1000 plant instances 50 ahead.</summary>
    private static SceneObject Scene(Islefall.Platform.Core.GameHost host, out Camera camera, out SceneObject far, out SceneObject lodObject, out InstancedRenderer plants)
    {
        var root = host.CreateObject("World");
        camera = host.CreateObject("Cam").AddComponent<Camera>();
        camera.FarClip = 1000f;
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("box");
        far = host.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 900);
        far.AddComponent<MeshRenderer>().Mesh = box;
        lodObject = host.CreateObject("Lod");
        lodObject.Transform.Position = new Vector3(0, 0, 140.5f);
        lodObject.AddComponent<MeshRenderer>().Mesh = box;
        // Both meshes have the same shape and differ in name, which is how the test tells them
        // apart in the draw items.
        lodObject.AddComponent<LodGroup>().SetLevels(
            new LodLevel(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("near"), 150f),
            new LodLevel(new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("coarse"), 5000f));
        var p = host.CreateObject("Plants");
        p.Transform.Position = new Vector3(0, 0, 50);
        plants = p.AddComponent<InstancedRenderer>();
        // The two remainders give a 10 by 10 grid with ten plants on each spot. All stand 50 to 59
        // ahead, inside even the lowest level's draw distance of 450, so the density setting alone
        // thins them.
        plants.Set(Enumerable.Range(0, 1000).Select(i => Matrix4x4.CreateTranslation(i % 10, 0, i / 10 % 10)).ToArray(), new LodLevel(box, 5000f));
        return root;
    }
}
