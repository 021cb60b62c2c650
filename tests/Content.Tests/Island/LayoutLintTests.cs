/*
 * Checks the generated layout as plain data, without building a scene. Two helpers carry most of
 * the rules: AssertOnWalkableGround accepts terrain and building floors, and AssertOpenTerrain
 * adds that the point is outdoors and free of obstacles. PassesZoneCentreTest repeats the game's
 * downward ray with heights and boxes. The tests apply these to each group of points and add the
 * counts and distances a match relies on. The island is shared and only read; the waiting area is
 * prepared separately.
 */
using System.Numerics;
using Islefall.Content.Island;

namespace Islefall.Content.Tests.Island;

/// <summary>
/// Every scene point a match needs exists and stands where the game can use it. Until colliders exist, "on the
/// ground" is checked against the heightfield and the building floors, and the zone-centre ray test against the
/// exclusion volumes (layer 18) and the terrain (layer 15).
/// </summary>
[Collection(IslandCollection.Name)]
public sealed class LayoutLintTests(BuiltIsland fixture)
{
    private readonly IslandData _data = fixture.Data;
    private IslandLayout Layout => _data.Layout;

    private void AssertOnWalkableGround(Vector3 p, string what)
    {
        // The search starts 0.2 above the point, so a point lying exactly on a floor, or slightly
        // sunk into it, still has that floor below it.
        var ground = _data.GroundBelow(p + new Vector3(0, 0.2f, 0));
        Assert.True(MathF.Abs(p.Y - ground) < 0.25f, $"{what} at {p} floats or is buried: ground at {ground}.");
        // This uses the terrain even for a point on a building floor, so a raised floor cannot
        // hide ground that is under water.
        Assert.True(_data.TerrainHeight(p.X, p.Z) > _data.SeaLevel + 1f, $"{what} at {p} is in the sea.");
        Assert.True(_data.Field.Covers(p.X, p.Z), $"{what} at {p} is off the terrain.");
    }

    private void AssertOpenTerrain(Vector3 p, string what)
    {
        AssertOnWalkableGround(p, what);
        // Comparing with the terrain itself rules out a floor or other raised surface, which the
        // walkable check would accept.
        Assert.True(MathF.Abs(p.Y - _data.TerrainHeight(p.X, p.Z)) < 0.25f, $"{what} at {p} is not on the terrain.");
        Assert.Null(_data.BuildingAt(p));
        Assert.False(_data.InObstacle(p, 0.3f), $"{what} at {p} stands in an obstacle.");
    }

    /// <summary>The ray test of the online zone: down from 250 above, terrain (15) hit, no exclusion volume (18) below.</summary>
    private bool PassesZoneCentreTest(Vector3 p)
    {
        var from = p + new Vector3(0, 250f, 0);
        var hitsGround = _data.Field.Covers(from.X, from.Z) && _data.TerrainHeight(from.X, from.Z) < from.Y;
        // The ray is not stopped by the terrain: a volume in the same column counts as soon as its
        // bottom lies below the start. A volume buried under the ground therefore still rejects
        // the point.
        var hitsExcluded = Layout.NoZoneVolumes.Exists(v => v.ContainsColumn(from.X, from.Z) && v.Center.Y - v.Size.Y * 0.5f < from.Y);
        return hitsGround && !hitsExcluded;
    }

    [Fact]
    public void Zone_candidates_are_23_and_pass_the_centre_ray_test_on_open_land()
    {
        Assert.Equal(23, Layout.ZoneCandidates.Count);
        foreach (var p in Layout.ZoneCandidates)
        {
            AssertOpenTerrain(p, "zone candidate");
            Assert.True(PassesZoneCentreTest(p), $"zone candidate {p} fails the centre test");
        }
        // The first wave's candidates (8 to 15) lie near the middle, so its large zone covers the island.
        var c = new Vector3(_data.Settings.Center.X, 0, _data.Settings.Center.Y);
        for (var i = 8; i <= 15; i++) Assert.True(Vector2.Distance(new(Layout.ZoneCandidates[i].X, Layout.ZoneCandidates[i].Z), new(c.X, c.Z)) < 750f);
    }

    [Fact]
    public void Exclusion_volumes_reject_the_sea_and_the_peaks_and_stay_below_ground()
    {
        Assert.NotEmpty(Layout.NoZoneVolumes);
        var f = _data.Field;
        // A point 50 in from the terrain's lowest corner serves as open sea, confirmed by the next
        // check.
        var seaPoint = new Vector3(f.Origin.X + 50f, 0, f.Origin.Z + 50f);
        Assert.True(_data.TerrainHeight(seaPoint.X, seaPoint.Z) < _data.SeaLevel);
        Assert.False(PassesZoneCentreTest(seaPoint with { Y = _data.TerrainHeight(seaPoint.X, seaPoint.Z) }));
        foreach (var v in Layout.NoZoneVolumes)
        {
            // The top must stay 5 below the terrain, measured at the volume's centre, so that the
            // volume lies under the ground there.
            var top = v.Center.Y + v.Size.Y * 0.5f;
            Assert.True(top < _data.TerrainHeight(v.Center.X, v.Center.Z) - 5f, $"exclusion volume at {v.Center} reaches above the ground");
        }
        // The highest ground of the island is excluded.
        var peak = Enumerable.Range(0, f.Heights.Length).MaxBy(i => f.Heights[i]);
        // Heights are stored row by row, so the remainder is the column and the quotient the row.
        // With 100 samples a row, index 250 is column 50 of row 2.
        var peakPos = f.SamplePosition(peak % f.SamplesX, peak / f.SamplesX);
        Assert.False(PassesZoneCentreTest(peakPos));
    }

    [Fact]
    public void Controller_zone_centres_lie_in_their_areas_and_pass_the_centre_test()
    {
        Assert.Equal(Layout.Areas.Count, Layout.ZoneCentres.Count);
        foreach (var z in Layout.ZoneCentres)
        {
            AssertOnWalkableGround(z.Position, "zone centre");
            Assert.True(PassesZoneCentreTest(z.Position));
            // Single throws when no area or more than one has this id, so the lookup also checks
            // the link.
            var area = Layout.Areas.Single(a => a.Id == z.AreaId);
            Assert.True(area.Trigger.Contains(z.Position), $"zone centre {z.Position} is outside area {area.Name}");
        }
    }

    [Fact]
    public void Areas_have_spawns_paths_and_loot_inside_their_trigger_volumes()
    {
        Assert.True(Layout.Areas.Count >= 12);
        // Ids must be unique because zone centres find their area by id.
        Assert.Equal(Layout.Areas.Count, Layout.Areas.Select(a => a.Id).Distinct().Count());
        foreach (var area in Layout.Areas)
        {
            Assert.True(area.SpawnPoints.Count >= 4, $"{area.Name} has {area.SpawnPoints.Count} spawn points");
            Assert.True(area.PathPoints.Count >= 8, $"{area.Name} has {area.PathPoints.Count} path points");
            Assert.NotEmpty(area.Loot);
            foreach (var p in area.SpawnPoints)
            {
                AssertOpenTerrain(p, $"spawn point of {area.Name}");
                Assert.True(area.Trigger.Contains(p));
            }
            foreach (var p in area.PathPoints)
            {
                AssertOnWalkableGround(p, $"path point of {area.Name}");
                Assert.True(area.Trigger.Contains(p));
            }
            foreach (var loot in area.Loot) Assert.True(area.Trigger.Contains(loot.Position));
        }
    }

    [Fact]
    public void Loot_lies_on_building_floors_or_open_ground_and_includes_every_kind()
    {
        var all = Layout.Areas.SelectMany(a => a.Loot).Concat(Layout.OutdoorLoot).ToList();
        foreach (var loot in all)
        {
            // Loot is placed 0.05 above its surface, so that lift is taken off before comparing
            // heights.
            var p = loot.Position - new Vector3(0, 0.05f, 0);
            // A building id of zero or more means indoor loot; a negative one means it lies in the
            // open.
            if (loot.BuildingId >= 0)
            {
                var b = _data.Buildings.Single(x => x.Id == loot.BuildingId);
                Assert.True(b.FootprintContains(p), $"loot {p} is outside its building");
                // Floor tops are relative to the building. With the building at 12 and a floor top
                // of 3.2, loot at 15.25 comes down to 15.2 and matches.
                Assert.Contains(Enumerable.Range(0, b.Floors), f => MathF.Abs(b.Position.Y + b.FloorTop(f) - p.Y) < 0.01f);
            }
            else AssertOpenTerrain(p, "open-air loot");
        }
        Assert.Contains(all, l => l.BuildingId >= 0);
        // Cars are left out, so they alone cannot satisfy the need for outdoor loot.
        Assert.Contains(all, l => l.BuildingId < 0 && l.Kind != LootKind.Car);
        foreach (var kind in Enum.GetValues<LootKind>()) Assert.Contains(all, l => l.Kind == kind);
    }

    [Fact]
    public void Landing_targets_drops_and_raid_centres_are_on_open_land()
    {
        Assert.True(Layout.LandingTargets.Count >= 45, $"{Layout.LandingTargets.Count} landing targets");
        foreach (var p in Layout.LandingTargets) AssertOpenTerrain(p, "landing target");
        Assert.NotEmpty(Layout.AirDropPoints);
        foreach (var p in Layout.AirDropPoints) AssertOpenTerrain(p, "air-drop point");
        Assert.NotEmpty(Layout.BombCentres);
        // Raid centres get the weaker check: they may lie on a building floor, unlike landing
        // targets and drops.
        foreach (var p in Layout.BombCentres) AssertOnWalkableGround(p, "raid centre");
        Assert.Equal(Layout.AirDropPoints.Count, Layout.AirDropPoints.Distinct().Count());
    }

    [Fact]
    public void Every_plane_course_crosses_the_land_volume_at_flight_height()
    {
        Assert.Equal(Layout.LeftWayPoints.Count, Layout.RightWayPoints.Count);
        Assert.NotEmpty(Layout.LeftWayPoints);
        var land = Layout.LandTrigger;
        // Each left point is paired with each right one, so any combination must give a usable
        // course.
        foreach (var a in Layout.LeftWayPoints)
            foreach (var b in Layout.RightWayPoints)
            {
                Assert.False(land.Contains(a), "a course starts over land");
                Assert.False(land.Contains(b), "a course ends over land");
                // Enough land under the course: the jump window must not be a sliver.
                var overLand = 0;
                for (var k = 0; k <= 200; k++)
                {
                    var p = Vector3.Lerp(a, b, k / 200f);
                    // The box test includes height, so a course flying above or below the volume
                    // collects no steps. More than 40 of the 201 samples means roughly a fifth of
                    // the course.
                    if (land.Contains(p) && _data.TerrainHeight(p.X, p.Z) > _data.SeaLevel) overLand++;
                }
                Assert.True(overLand > 40, $"course {a} -> {b} crosses only {overLand} of 200 steps of land");
            }
    }

    [Fact]
    public void Zone_starts_large_enough_for_the_first_stage_and_the_first_online_wave()
    {
        // Offline stage 1 needs a scale above 1.5; the first online wave shrinks to 2.5.
        Assert.True(Layout.Zone.InitialScale > 2.5f);
        // The marker shows a smaller zone than the starting one, yet stays above the 1.5 of the
        // first offline stage.
        Assert.True(Layout.Zone.MarkerScale > 1.5f && Layout.Zone.MarkerScale < Layout.Zone.InitialScale);
        // At its start the zone reaches as far as drops and raids may fall (2400 around the centre).
        Assert.True(Layout.Zone.RimRadius * Layout.Zone.InitialScale >= 2400f);
    }

    [Fact]
    public void Sea_level_is_the_shore_height_and_the_island_is_centred_where_the_map_looks()
    {
        Assert.Equal(_data.SeaLevel, Layout.SeaLevel.Y);
        Assert.Equal(-2306f, _data.Settings.Center.X);
        Assert.Equal(2872f, _data.Settings.Center.Y);
        var f = _data.Field;
        Assert.InRange(f.SizeX, 5000f, 7000f);
        // Land at the middle, sea at the corners.
        Assert.True(_data.TerrainHeight(_data.Settings.Center.X, _data.Settings.Center.Y) > _data.SeaLevel + 2f);
        Assert.True(_data.TerrainHeight(f.Origin.X + 10f, f.Origin.Z + 10f) < _data.SeaLevel);
    }

    [Fact]
    public void Waiting_area_spawn_points_are_on_its_yard()
    {
        var wait = WaitingArea.Prepare();
        Assert.True(wait.SpawnPoints.Count >= 10);
        foreach (var p in wait.SpawnPoints)
        {
            Assert.True(MathF.Abs(wait.Field.HeightAt(p.X, p.Z) - p.Y) < 0.05f, $"waiting spawn {p} is not on the ground");
            Assert.True(p.Y > wait.SeaLevel.Y + 1f);
            // The full size is used as the half width, which leaves a margin around each solid.
            // Beside a solid 4 wide, a point must be at least 4 from its centre, 2 beyond its
            // side, on one of the two axes.
            Assert.DoesNotContain(wait.Solids, s => MathF.Abs(s.Center.X - p.X) < s.Size.X && MathF.Abs(s.Center.Z - p.Z) < s.Size.Z);
        }
        // The plane's courses must be the same in the waiting area as on the island.
        Assert.Equal(_data.Layout.LeftWayPoints, wait.LeftWayPoints);
        Assert.Equal(_data.Layout.RightWayPoints, wait.RightWayPoints);
    }
}
