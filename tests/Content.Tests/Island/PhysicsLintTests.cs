using System.Numerics;
using Islefall.Content.Island;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Island;

/// <summary>
/// The lint again, with the real colliders of a loaded island: the rays the game casts find the ground, the
/// layers and the tags where the scene points need them.
/// </summary>
[Trait("Category", "Slow")]
[Collection(IslandCollection.Name)]
public sealed class PhysicsLintTests(BuiltIsland fixture)
{
    private static readonly LayerMask WalkableMask = LayerMask.Only(GameLayers.Walkable, GameLayers.WalkableDetail);

    private GameHost Host => fixture.Host;
    private IslandLayout Layout => fixture.Data.Layout;

    private PhysicsWorld Physics => Host.Physics;

    /// <summary>The zone-centre test: down from 250 above, the terrain layer is hit and the exclusion layer is not.</summary>
    private bool PassesZoneCentreTest(Vector3 p)
    {
        var from = p + new Vector3(0, 250f, 0);
        return Physics.Raycast(from, -Vector3.UnitY, float.PositiveInfinity, LayerMask.Only(GameLayers.Walkable))
            && !Physics.Raycast(from, -Vector3.UnitY, float.PositiveInfinity, LayerMask.Only(GameLayers.NoZoneGround));
    }

    private void AssertStandsOnWalkableGround(Vector3 p, string what)
    {
        Assert.True(Physics.Raycast(p + new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var hit, 4f, WalkableMask), $"{what} at {p} has no walkable ground under it");
        Assert.True(MathF.Abs(hit.Point.Y - p.Y) < 0.3f, $"{what} at {p}: walkable ground at {hit.Point.Y}");
        Assert.True(p.Y > fixture.Data.SeaLevel + 1f, $"{what} at {p} is in the sea");
    }

    [Fact]
    public void Zone_candidates_and_centres_pass_the_ray_test_and_the_sea_and_peaks_fail_it()
    {
        using var _ = Host.MakeCurrent();
        Assert.All(Layout.ZoneCandidates, p => Assert.True(PassesZoneCentreTest(p), $"candidate {p}"));
        Assert.All(Layout.ZoneCentres, z => Assert.True(PassesZoneCentreTest(z.Position), $"centre {z.Position}"));
        var f = fixture.Data.Field;
        Assert.False(PassesZoneCentreTest(new Vector3(f.Origin.X + 60f, -20f, f.Origin.Z + 60f)));
        var peak = Enumerable.Range(0, f.Heights.Length).MaxBy(i => f.Heights[i]);
        Assert.False(PassesZoneCentreTest(f.SamplePosition(peak % f.SamplesX, peak / f.SamplesX)));
    }

    [Fact]
    public void Spawn_points_landing_targets_drops_paths_and_loot_stand_on_walkable_ground()
    {
        using var _ = Host.MakeCurrent();
        foreach (var area in Layout.Areas)
        {
            foreach (var p in area.SpawnPoints) AssertStandsOnWalkableGround(p, $"spawn point of {area.Name}");
            foreach (var p in area.PathPoints) AssertStandsOnWalkableGround(p, $"path point of {area.Name}");
            foreach (var l in area.Loot) AssertStandsOnWalkableGround(l.Position, $"loot of {area.Name}");
        }
        foreach (var p in Layout.LandingTargets) AssertStandsOnWalkableGround(p, "landing target");
        foreach (var p in Layout.AirDropPoints) AssertStandsOnWalkableGround(p, "air-drop point");
        foreach (var l in Layout.OutdoorLoot) AssertStandsOnWalkableGround(l.Position, "open-air loot");
    }

    [Fact]
    public void A_kicked_front_door_swings_inward_and_clears_the_doorway()
    {
        // Kicking and walking change the scene: this one builds its own.
        using var host = TestScenes.IslandMatch(BuiltIsland.Seed, BuiltIsland.FramesAfterLoad);
        using var _ = host.MakeCurrent();
        var physics = host.Physics;
        var b = fixture.Data.Buildings[^1];
        var before = b.ToWorld(new Vector3(0, BuildingBuilder.SlabThickness + 0.75f, -b.Depth * 0.5f - 1.5f));
        var inward = Vector3.Normalize(b.ToWorld(Vector3.Zero with { Y = before.Y - b.Position.Y }) - before) with { Y = 0 };
        Assert.True(physics.Raycast(before, inward, out var face, 3f));
        Assert.Equal(GameTags.DoorFront, face.Collider.SceneObject.Tag);
        var door = face.Transform.Parent!.Parent!.SceneObject.GetComponent<DoorController>();
        Assert.NotNull(door);
        var closedAt = face.Transform.Position;

        door.Kick(1);
        host.Step(60);

        // The leaf has turned into the room: the way through the doorway is open for a few metres.
        var blocked = physics.Raycast(before, inward, out var next, 3f);
        Assert.False(blocked && next.Collider.SceneObject.Tag is GameTags.DoorFront or GameTags.DoorBack,
            $"still hits {(blocked ? next.Collider.SceneObject.Name : "")}");
        Assert.True(Vector3.Dot(face.Transform.Position - closedAt, inward) > 0.3f, "the leaf did not swing into the room");

        // A walker the size of a player, standing on the ground before the door, walks in over the doorstep.
        Assert.True(physics.Raycast(before + Vector3.UnitY * 2f, -Vector3.UnitY, out var ground, 10f));
        var walker = host.CreateObject("Walker");
        walker.Transform.Position = ground.Point + Vector3.UnitY * 0.02f;
        var mover = walker.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0f, 0.9f, 0f);
        host.Step();
        for (var i = 0; i < 120; i++) mover.Move(inward * 0.05f + new Vector3(0f, -0.3f, 0f));
        var inside = Vector3.Dot(walker.Transform.Position - before, inward);
        Assert.True(inside > 3f, $"the walker got {inside:F2} m of the way in");
        Assert.InRange(walker.Transform.Position.Y - b.Position.Y, BuildingBuilder.SlabThickness - 0.05f, BuildingBuilder.SlabThickness + 0.1f);
    }

    [Fact]
    public void Roads_sound_as_ground_and_buildings_answer_with_their_tags()
    {
        using var _ = Host.MakeCurrent();
        // The footstep probe: one unit above a road, two units down, meets the road's layer.
        var road = fixture.Data.Roads.First(r => !r.IsStreet);
        var onRoad = road.Points[road.Points.Count / 2];
        Assert.True(Physics.Raycast(onRoad + new Vector3(0, 1f, 0), -Vector3.UnitY, out var step, 2f));
        Assert.Equal(GameLayers.SoftGround, step.Collider.SceneObject.Layer);

        var b = fixture.Data.Buildings.First(x => x.Floors >= 2);
        // Walking up to the front door at waist height, the probe meets a door tagged as the front one.
        var before = b.ToWorld(new Vector3(0, BuildingBuilder.SlabThickness + 0.75f, -b.Depth * 0.5f - 1.5f));
        var inward = Vector3.Normalize(b.ToWorld(Vector3.Zero with { Y = before.Y - b.Position.Y }) - before);
        Assert.True(Physics.Raycast(before, inward with { Y = 0 }, out var door, 3f));
        Assert.Equal(GameTags.DoorFront, door.Collider.SceneObject.Tag);
        // Beside the door the same probe meets a wall tagged and named "wall".
        var side = b.ToWorld(new Vector3(b.Width * 0.5f - 0.3f - 0.15f, BuildingBuilder.SlabThickness + 0.75f, -b.Depth * 0.5f - 1.5f));
        Assert.True(Physics.Raycast(side, inward with { Y = 0 }, out var wall, 3f));
        Assert.Equal(GameTags.Wall, wall.Collider.SceneObject.Tag);
        Assert.Equal(CharacterNames.WallName, wall.Collider.SceneObject.Name);
        // Upstairs there is a floor to stand on.
        var upstairs = b.ToWorld(new Vector3(-b.Width * 0.25f, b.FloorTop(1) + 1f, -b.Depth * 0.3f));
        Assert.True(Physics.Raycast(upstairs, -Vector3.UnitY, out var floor, 2f, WalkableMask));
        Assert.Equal(GameLayers.WalkableDetail, floor.Collider.SceneObject.Layer);
    }

    [Fact]
    public void Ledges_and_vault_obstacles_answer_the_context_jump_probe()
    {
        using var _ = Host.MakeCurrent();
        foreach (var kind in new[] { SolidKind.Ledge, SolidKind.Obstacle })
        {
            var o = fixture.Data.Obstacles.First(x => x.Kind == kind);
            var facing = Vector3.Transform(Vector3.UnitZ, o.Rotation);
            var ground = o.Center.Y - o.Size.Y * 0.5f;
            // The probe starts 0.75 above the ground, two units in front of the face, looking at it.
            var from = new Vector3(o.Center.X, ground + 0.75f, o.Center.Z) - facing * (o.Size.Z * 0.5f + 1.5f);
            Assert.True(Physics.Raycast(from, facing, out var hit, 2f), $"{kind} at {o.Center} not found");
            Assert.Equal(kind == SolidKind.Ledge ? GameTags.JumpUpZone : GameTags.Wall, hit.Collider.SceneObject.Tag);
        }
    }
}
