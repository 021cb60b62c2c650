/*
 * Drives the player with scripted input over many short paths that cross the roads of the town
 * where the scene starts, to find edges that stop the walk. RoadEdgeCrossings derives the paths
 * from the island data, Blocked drops those with an obstacle in the way, and the test places the
 * player at each remaining start and holds the forward axis until the distance is covered, the
 * player stalls or time runs out. Failures are gathered and asserted at the end, so one run
 * reports every bad edge.
 */
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Xunit.Abstractions;

namespace Islefall.Content.Tests.Playable;

/// <summary>The player walking over the real road edges of a town of the island, with the real input and animation.</summary>
[Trait("Category", "Slow")]
public class RoadEdgeWalkTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameHost _host = Load();

    private static GameHost Load()
    {
        var host = HeadlessBackend.CreateHost(seed: 5);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(TownWalkScene.Name);
        host.Step(3);
        return host;
    }

    public void Dispose() => _host.Dispose();

    private CharacterControl Player => _host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;

    [Fact]
    public void The_player_walks_across_every_road_edge_of_a_town_without_stopping()
    {
        // The paths come from this data while the walking happens in the loaded scene, so the two
        // must describe the same island.
        var data = IslandGenerator.Default();
        var (start, _) = TownWalkScene.StartInTown(data);
        var town = data.Towns.OrderBy(t => Vector2.Distance(t.Center, new Vector2(start.X, start.Z))).First();
        var crossings = RoadEdgeCrossings(data, town).ToList();
        Assert.NotEmpty(crossings);
        var player = Player;
        var mover = player.GetComponent<CharacterMover>()!;
        var orbit = player.SceneObject.GetComponentInChildren<MouseOrbitImproved>()!;
        var stalls = new List<string>();
        using var _ = _host.MakeCurrent();
        var walked = 0;
        foreach (var (origin, target, what) in crossings)
        {
            if (Blocked(data, origin, target)) continue;
            walked++;
            // Starts slightly above the ground, so the feet do not begin inside it.
            player.Transform.Position = origin with { Y = data.TerrainHeight(origin.X, origin.Z) + 0.2f };
            // Yaw 0 looks along +Z and 90 along +X, hence X first in Atan2. Both the orbit camera
            // and the body get it, so that the forward axis leads toward the target from the first
            // frame.
            var yaw = MathF.Atan2(target.X - origin.X, target.Z - origin.Z) * MathEx.Rad2Deg;
            orbit.x = yaw;
            player.Transform.Rotation = MathEx.Euler(0, yaw, 0);
            _host.Script!.SetAxis(InputAxes.Vertical, 1f);
            var goal = Vector2.Distance(new Vector2(origin.X, origin.Z), new Vector2(target.X, target.Z));
            var frames = 0;
            var stuck = 0;
            var last = player.Transform.Position;
            while (frames++ < 600)
            {
                _host.Step();
                var p = player.Transform.Position;
                // Compares the ground distance covered from the start, not the distance left to
                // the target, so a slight drift sideways still completes the crossing.
                if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(origin.X, origin.Z)) >= goal) break;
                // Less than 5 mm of ground movement in a frame counts as standing still. One
                // faster frame sets the count back to 0, so a stall means 31 slow frames in a row.
                stuck = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(last.X, last.Z)) < 0.005f ? stuck + 1 : 0;
                last = p;
                if (stuck > 30) { stalls.Add($"{what}: stopped at {p} (ground {data.TerrainHeight(p.X, p.Z):0.00}, contacts {mover.LastContacts})"); break; }
            }
            if (frames >= 600) stalls.Add($"{what}: too slow");
            // The scripted axis holds its value until changed, so it is released and two frames
            // pass before the player is moved to the next start.
            _host.Script.SetAxis(InputAxes.Vertical, 0f);
            _host.Step(2);
        }
        foreach (var s in stalls) output.WriteLine(s);
        output.WriteLine($"{walked} of {crossings.Count} crossings walked");
        // Guards against a pass in which nearly every path was skipped as blocked.
        Assert.True(walked >= 20, $"only {walked} crossings are clear of buildings");
        Assert.Empty(stalls);
    }

    /// <summary>Something stands in the way at chest height (a wall, a car, a tree): not a road edge.</summary>
    private bool Blocked(IslandData data, Vector3 origin, Vector3 target)
    {
        // The path is cut into eight pieces so that the line follows the ground at 1.1 m instead
        // of cutting through a rise. Each piece is cast both ways, so an obstacle reported from
        // one side only still counts, and the player's own collider is ignored.
        const int samples = 8;
        for (var i = 0; i < samples; i++)
        {
            var a = Vector3.Lerp(origin, target, i / (float)samples);
            var b = Vector3.Lerp(origin, target, (i + 1) / (float)samples);
            a.Y = data.TerrainHeight(a.X, a.Z) + 1.1f;
            b.Y = data.TerrainHeight(b.X, b.Z) + 1.1f;
            if (_host.Physics.Linecast(a, b, out var hit) && hit.Collider?.GetComponent<CharacterControl>() == null) return true;
            if (_host.Physics.Linecast(b, a, out hit) && hit.Collider?.GetComponent<CharacterControl>() == null) return true;
        }
        return false;
    }

    /// <summary>Walks from 2.5 m off each road to 2.5 m past its other side, every few metres along each road through the town.</summary>
    private static IEnumerable<(Vector3 From, Vector3 To, string What)> RoadEdgeCrossings(IslandData data, TownPlan town)
    {
        var index = 0;
        foreach (var road in data.Roads)
        {
            index++;
            for (var s = 0; s + 1 < road.Points.Count; s++)
            {
                var a = road.Points[s];
                var b = road.Points[s + 1];
                var mid = (a + b) * 0.5f;
                // The segment's midpoint alone decides whether it belongs to the town, so its ends
                // may lie outside.
                if (Vector2.Distance(new Vector2(mid.X, mid.Z), town.Center) > town.Radius) continue;
                var dir = Vector3.Normalize(new Vector3(b.X - a.X, 0, b.Z - a.Z));
                var side = new Vector3(-dir.Z, 0, dir.X);
                var len = Vector3.Distance(a, b);
                // Keeps 4 m clear of both segment ends. A 30 m segment gives crossings at 4, 13
                // and 22 m, each walked both ways; one of 8 m or less gives none, which also keeps
                // the undefined direction of a zero-length segment from being used.
                for (var t = 4f; t < len - 4f; t += 9f)
                {
                    var c = a + dir * t;
                    // Half the width plus 2.5 m on each side: a 6 m road gives a reach of 5.5 and
                    // a walk of 11 m, over both edges.
                    var reach = road.Width * 0.5f + 2.5f;
                    yield return (c - side * reach, c + side * reach, $"road {index} segment {s} at {t:0} m, origin the left");
                    yield return (c + side * reach, c - side * reach, $"road {index} segment {s} at {t:0} m, origin the right");
                }
            }
        }
    }
}
