/*
 * Checks the supply crate, bomb, explosion and drop plane templates together with their sounds, on
 * a headless host with a fixed seed. The content catalogue must be registered before any template
 * is instantiated. The crate test plays a whole drop in small steps: descent, landing, a player
 * walking up, and the items left behind. The sound tests measure the samples themselves and
 * compare the fly-over clip with the time the plane takes to pass.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.AirDrops;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.AirDrops;
using Islefall.Game.Character;
using Islefall.Game.Raids;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.AirDrops;

public class CrateTemplateTests
{
    [Fact]
    public void The_crate_lands_under_its_canopy_and_a_player_opens_it_into_crate_weapons_and_one_crate_prop_on_the_ground()
    {
        using var host = HeadlessBackend.CreateHost(seed: 8);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        TestScenes.FlatGround(host, 100f, GameLayers.Walkable);
        var landing = host.CreateObject("Landing").Transform;
        var crateObject = host.Instantiate(AirRaidTemplates.CratePath, new Vector3(0f, 20f, 0f), Quaternion.Identity)!;
        var crate = crateObject.GetComponent<Paradrop>()!;
        // The crate needs its landing place before the first step; it starts 20 units up and comes
        // down to this transform.
        crate.moveTo = landing;
        Assert.Equal(PropModels.CrateCanopy, crateObject.Transform.GetChild(Paradrop.CanopyChild).SceneObject.Name);
        Assert.Equal(PropModels.CrateLanded, crateObject.Transform.GetChild(Paradrop.LandedChild).SceneObject.Name);
        Assert.True(host.RunUntil(() => crate.particleActive, 60 * 10));

        var player = host.CreateObject("Player");
        player.Tag = GameTags.Player;
        // Six units off is outside the crate's reach. The steps that follow prove that it stays
        // closed until the player stands on it.
        player.Transform.Position = new Vector3(6f, 0f, 0f);
        var body = player.AddComponent<CapsuleCollider>();
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        host.Step(3);
        Assert.True(SceneObject.Exists(crateObject)); // not reached yet
        player.Transform.Position = Vector3.Zero;
        // The crate object is destroyed when it opens, so its disappearance is the sign that the
        // player was noticed.
        Assert.True(host.RunUntil(() => !SceneObject.Exists(crateObject), 10), "the player never opened the crate");
        host.Step(2);

        var items = host.FindObjects(o => o.GetComponent<PlantReset>() != null);
        // One item lies at each place: all but one are weapons, and the last is a prop. With five
        // places that would be four weapons and one prop.
        Assert.Equal(AirRaidTemplates.ItemPlaces.Count, items.Count);
        Assert.Equal(AirRaidTemplates.ItemPlaces.Count - 1, items.Count(o => AirRaidTemplates.CrateWeapons.Contains(o.Name)));
        Assert.Single(items, o => AirRaidTemplates.CrateProps.Contains(o.Name));
        Assert.All(items, o => Assert.InRange(o.Transform.Position.Y, -0.01f, 0.01f));
        // Errors logged on the way fail the test even when the items came out right.
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void Every_template_the_drops_and_raids_use_resolves_to_its_working_parts()
    {
        using var host = HeadlessBackend.CreateHost(seed: 8);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        foreach (var name in AirRaidTemplates.CrateWeapons) Assert.NotNull(host.Resources.Template(ModelTemplates.Weapons + name));
        foreach (var name in AirRaidTemplates.CrateProps) Assert.NotNull(host.Resources.Template(ModelTemplates.Props + name));
        var bomb = host.Instantiate(AirRaidTemplates.BombPath, Vector3.Zero, Quaternion.Identity)!;
        // The bomb carries a reference to what it leaves behind, and this name ties it to the
        // explosion template checked below.
        Assert.Equal(AirRaidTemplates.ExplosionName, bomb.GetComponent<BombDown>()!.bombPre!.Name);
        Assert.NotNull(bomb.GetComponent<RigidBody>());
        var boom = host.Instantiate(AirRaidTemplates.ExplosionPath, Vector3.Zero, Quaternion.Identity)!;
        Assert.True(boom.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.NotNull(boom.GetComponent<BombBoom>());
        Assert.NotNull(host.Instantiate(AirRaidTemplates.DropPlanePath, Vector3.Zero, Quaternion.Identity)!.GetComponent<DropPlane>());
    }
}

public class RaidSoundTests
{
    /// <summary>
    /// The rows hold names and not clips, since xUnit can show a string for each case; Clip turns
    /// them into sounds.
    /// </summary>
    public static TheoryData<string> Clips => new() { "flyover", "landing", "alarm", "explosion" };

    /// <summary>
    /// Any name without its own arm falls through to the explosion, so a new row needs an arm here
    /// or it tests that sound again.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "flyover" => RaidSounds.Flyover,
        "landing" => RaidSounds.CrateLanding,
        "alarm" => RaidSounds.RaidAlarm,
        _ => RaidSounds.Explosion,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_raid_sound_is_audible_and_never_clips(string name)
    {
        var clip = Clip(name);
        Assert.True(clip.Length > 0.05f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // The root mean square measures loudness over the whole clip, so a single click in silence
        // does not pass as sound. A steady sine with a peak of 0.1 gives about 0.07, well above
        // the limit.
        var rms = MathF.Sqrt(clip.Samples.Average(s => s * s));
        Assert.True(rms > 0.01f, $"{name} is nearly silent ({rms})");
    }

    [Fact]
    public void The_drop_plane_sounds_for_exactly_its_pass()
    {
        using var host = HeadlessBackend.CreateHost(seed: 8);
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        var plane = host.Instantiate(AirRaidTemplates.DropPlanePath, Vector3.Zero, Quaternion.Identity)!;
        // The plane flies half a pass on each side of the middle. With a half pass of 100 and a
        // speed of 50 the clip would have to last 4 seconds.
        var pass = 2f * DropPlane.HalfPass / plane.GetComponent<DropPlane>()!.speed;
        Assert.Equal(RaidSounds.Flyover.Length, pass, 2);
    }
}
