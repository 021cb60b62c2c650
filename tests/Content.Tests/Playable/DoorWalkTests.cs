using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Vehicles;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Xunit.Abstractions;

namespace Islefall.Content.Tests.Playable;

/// <summary>
/// The player walks up to the real doors of the town the walk starts in, kicks each in with the "Action" key
/// and walks through the doorway, driven by key events as a window delivers them.
/// </summary>
[Trait("Category", "Slow")]
public class DoorWalkTests(ITestOutputHelper output)
{
    private const int DoorsWalked = 6;
    private const float StartOutside = 3f, GoalInside = 1.2f;

    [Theory]
    [InlineData(60)]
    [InlineData(29)] // about what the game draws under a virtual display
    public void The_player_kicks_a_door_in_and_walks_through_it(int framesPerSecond)
    {
        using var host = HeadlessBackend.CreateHost(seed: 5, frameDelta: 1f / framesPerSecond);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(TownWalkScene.Name);
        host.Step(framesPerSecond); // the first landing on the street
        using var _ = host.MakeCurrent();
        var data = IslandGenerator.Default();
        var (start, _) = TownWalkScene.StartInTown(data);
        var player = host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;
        var orbit = player.SceneObject.GetComponentInChildren<MouseOrbitImproved>()!;
        var mover = player.GetComponent<CharacterMover>()!;
        var input = host.Script!;
        var doors = new List<DoorController>();
        host.FindObject(o =>
        {
            if (o.GetComponent<DoorController>() is { } d) doors.Add(d);
            return false;
        });
        var faults = new List<string>();
        var walked = 0;
        foreach (var door in doors.OrderBy(d => Vector3.Distance(d.Transform.Position, start)))
        {
            if (walked == DoorsWalked) break;
            var t = door.Transform;
            // The door stands in an outer wall, turned along or against it: out is away from the building's centre.
            var normal = Vector3.Normalize(t.TransformDirection(Vector3.UnitZ) with { Y = 0f });
            var outward = Vector3.Dot(normal, t.Position - t.Parent!.Position) > 0f ? normal : -normal;
            var origin = t.Position + outward * StartOutside;
            if (Blocked(host, origin, t.Position - outward * GoalInside)) continue;
            walked++;
            var what = $"{door.SceneObject.Name} at {t.Position}";
            player.Transform.Position = origin with { Y = MathF.Max(data.TerrainHeight(origin.X, origin.Z), t.Position.Y) + 0.3f };
            var yaw = MathF.Atan2(-outward.X, -outward.Z) * MathEx.Rad2Deg;
            orbit.x = yaw;
            player.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
            host.Step(5);

            // Up to the closed door: it stops the walk within the reach of the action.
            input.HoldKey(Key.W);
            var stopped = WalkUntilStopped(host, player, t.Position, outward, 8 * framesPerSecond);
            input.ReleaseKey(Key.W);
            host.Step(3);
            var depth = Vector3.Dot(player.Transform.Position - t.Position, outward);
            if (!stopped || depth < -0.2f || depth > CharacterControl.ObstacleRayReach)
            {
                faults.Add($"{what}: the walk up ended {depth:0.00} m outside it (stopped {stopped})");
                continue;
            }

            // A quick tap of the key, down and up between two frames.
            input.QuickTap(Key.E);
            host.Step(2);
            if (door.closedDoor)
            {
                var ray = host.Physics.Raycast(player.Transform.Position + Vector3.UnitY * CharacterControl.ObstacleRayHeight, player.Transform.Forward, out var hit, CharacterControl.ObstacleRayReach);
                faults.Add($"{what}: not kicked in from {depth:0.00} m; the ray {(ray ? $"met {hit.SceneObject.Name} ({hit.SceneObject.Tag}) at {hit.Distance:0.00} m" : "met nothing")}");
                continue;
            }
            host.Step((int)(CharacterControl.KickTime * framesPerSecond) + 5);

            input.HoldKey(Key.W);
            var inside = false;
            for (var f = 0; f < 4 * framesPerSecond && !inside; f++)
            {
                host.Step();
                inside = Vector3.Dot(t.Position - player.Transform.Position, outward) > GoalInside;
            }
            input.ReleaseKey(Key.W);
            host.Step(3);
            var end = player.Transform.Position;
            if (!inside)
                faults.Add($"{what}: the player stopped {Vector3.Dot(end - t.Position, outward):0.00} m outside the open doorway at {end} (contacts {mover.LastContacts})");
        }
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(walked == DoorsWalked, $"only {walked} doors have a clear way in");
        Assert.Empty(faults);
    }

    /// <summary>
    /// Walks on until the player has come no nearer the door for a third of a second (held by a closed door it may
    /// still shuffle on the doorstep); false when it never stops.
    /// </summary>
    private static bool WalkUntilStopped(GameHost host, CharacterControl player, Vector3 door, Vector3 outward, int maxFrames)
    {
        var best = float.MaxValue;
        var since = 0f;
        for (var f = 0; f < maxFrames; f++)
        {
            host.Step();
            var depth = Vector3.Dot(player.Transform.Position - door, outward);
            if (depth < best - 0.02f) { best = depth; since = 0f; }
            else since += host.Time.DeltaTime;
            if (since > 0.33f) return true;
        }
        return false;
    }

    /// <summary>Anything but the door itself in the way at chest height: a car at the kerb, a crate, loot.</summary>
    private static bool Blocked(GameHost host, Vector3 origin, Vector3 goal)
    {
        var a = origin with { Y = goal.Y + 1.1f };
        var b = goal with { Y = goal.Y + 1.1f };
        foreach (var (p, q) in new[] { (a, b), (b, a) })
        {
            var hits = new List<RaycastHit>();
            host.Physics.RaycastAll(p, Vector3.Normalize(q - p), hits, Vector3.Distance(p, q));
            if (hits.Any(h => h.SceneObject.Tag is not (GameTags.DoorFront or GameTags.DoorBack) && h.Collider.GetComponent<CharacterControl>() == null)) return true;
        }
        return false;
    }
}
