/*
 * Plays recorded input files headless through whole vehicle scenes and checks where each run ends.
 * Replay builds a host, loads the scene, steps it frame by frame from the file and hands back the
 * live host. The calling test then owns that host: it disposes it and makes it current again
 * before reading the player. What is true only in the middle of a run, such as speed or being
 * mounted, is caught by a callback during the steps, because the final state no longer shows it.
 */
using System.Numerics;
using Islefall.Content.Vehicles;
using Islefall.Game.Character;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Vehicles;

/// <summary>The recorded vehicle runs, replayed at their frame time: each must end where its story says.</summary>
public class VehicleReplayTests
{
    private static GameHost Replay(string scene, string file, Func<GameHost, CharacterControl, bool>? watch, out bool seen)
    {
        // The recorded input counts in frames, so the fixed seed and 0.02 second frame belong to
        // the recording: another frame time would hold each input for a different stretch of game
        // time.
        var path = Path.Combine(SourceFiles.RepositoryRoot(), "tests", "replays", file);
        var host = new GameHost(new HostOptions { Seed = 0, ReplayInputPath = path, PrepareScenesInline = true }, new HeadlessBackend(0.02f));
        // This scope ends when the method returns, so the host comes back alive but no longer
        // current.
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(scene);
        // One line of the file is not a frame: 501 lines give 500 steps.
        var frames = File.ReadLines(path).Count() - 1;
        seen = false;
        CharacterControl? player = null;
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            player ??= host.FindObject(o => o.GetComponent<CharacterControl>() != null)?.GetComponent<CharacterControl>();
            // The flag latches, yet the callback still runs on every later frame. The ride test
            // relies on that: it collects facts as a side effect and returns false each time.
            if (player != null && watch != null && watch(host, player)) seen = true;
        }
        return host;
    }

    private static CharacterControl PlayerOf(GameHost host) => host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;

    [Fact]
    public void The_car_replay_drives_along_the_road_and_ends_on_foot()
    {
        // A missing car or body makes the lifted comparison false, so such frames simply don't
        // count as fast.
        using var host = Replay(VehicleYard.SceneName, "vehicles-car.jsonl",
            (h, p) => p.driving && p.CurrentCar?.m_Rigidbody?.Velocity.Length() > 15f, out var fast);
        using var _ = host.MakeCurrent();
        var player = PlayerOf(host);
        Assert.True(fast, "the car never drove at speed");
        Assert.False(player.driving);
        Assert.Null(player.Transform.Parent);
        Assert.True(player._charCtrl!.Enabled);
        var at = player.Transform.Position;
        Assert.True(at.Z > 50f, $"the player ended at {at}");
        Assert.InRange(at.X, -VehicleYard.RoadHalfWidth - 2f, VehicleYard.RoadHalfWidth + 2f);
        // The pane across the road gave way.
        Assert.Null(host.FindObject(o => o.GetComponent<glassBreaker>() is { } g && g.GetComponent<BoxCollider>()!.Enabled));
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    public void The_ride_replay_rides_the_horse_then_the_motorbike_and_ends_on_foot()
    {
        var rode = new HashSet<string>();
        Vector3? mounted = null;
        using var host = Replay(VehicleYardRide.SceneName, "vehicles-ride.jsonl", (h, p) =>
        {
            if (p._ridingHorse && p.CurrentHorse is { } horse)
            {
                // Set only on the first ridden frame, so the ten units below are measured in a
                // straight line from where riding began.
                mounted ??= horse.Transform.Position;
                if (Vector3.Distance(mounted.Value, horse.Transform.Position) > 10f) rode.Add(VehicleNames.HorsePrefix);
            }
            if (p.CurrentBike is { drived: true } b && b.m_Rigidbody?.Velocity.Length() > 10f) rode.Add(VehicleNames.BikePrefix);
            return false;
        }, out var _unused);
        using var _ = host.MakeCurrent();
        var player = PlayerOf(host);
        // A hash set has no order of its own, so it is sorted before the comparison, and the
        // expected array lists the prefixes in sorted order.
        Assert.Equal(new[] { VehicleNames.BikePrefix, VehicleNames.HorsePrefix }, rode.Order());
        Assert.Null(player.currBike);
        Assert.False(player._ridingHorse);
        Assert.True(player._charCtrl!.Enabled);
        Assert.True(player.Transform.Position.X < -100f, $"the player ended at {player.Transform.Position}");
        Assert.Equal(0, host.Log.Errors);
    }
}
