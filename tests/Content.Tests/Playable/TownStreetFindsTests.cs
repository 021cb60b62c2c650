using System.Numerics;
using Islefall.Content.Island;
using Islefall.Game.Loot;
using Islefall.Game.Vehicles;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Xunit.Abstractions;

namespace Islefall.Content.Tests.Playable;

/// <summary>
/// A walk along every street of three towns of the real island, after the loot has spawned: what a player
/// meets within reach of the street (gear in the houses beside it, vehicles on it).
/// </summary>
[Trait("Category", "Slow")]
public class TownStreetFindsTests(ITestOutputHelper output)
{
    /// <summary>How far from the street a ground item still counts as met: into the houses along it.</summary>
    private const float ItemReach = 14f;

    /// <summary>How far from the street's middle line a vehicle counts as met: on it or at its kerb.</summary>
    private const float VehicleReach = 8f;

    /// <summary>Spacing of the walk's steps along a street.</summary>
    private const float Step = 2f;

    [Fact]
    public void Walking_the_streets_of_three_towns_meets_medical_kits_armour_helmets_scopes_and_every_kind_of_vehicle()
    {
        using var host = TestScenes.IslandMatch(seed: 5);
        var data = IslandGenerator.Default();
        var towns = data.Towns.Where(t => t.IsTown).Take(3).ToList();
        Assert.Equal(3, towns.Count);
        var walk = towns.SelectMany(t => StreetSteps(data, t)).ToList();
        Assert.NotEmpty(walk);

        using (host.MakeCurrent())
        {
            // As the player's entering each town wakes its loot group.
            foreach (var group in host.FindObjects(o => o.Name.StartsWith(IslandObjectNames.LootGroup, StringComparison.Ordinal)))
                group.SetActive(true);
        }
        host.Step(60 * (int)ItemSpawner.SpawnDelay + 30);

        var items = host.FindObjects(o => o.GetComponent<WeaponData>() is { } d && d.SceneObject.ActiveInHierarchy)
            .Where(o => Near(walk, o.Transform.Position, ItemReach))
            .Select(o => o.GetComponent<WeaponData>()!.weaponName)
            .ToList();
        var vehicles = host.FindObjects(o => o.ActiveInHierarchy && (o.GetComponent<CarControll>() != null || o.GetComponent<BikeControl>() != null || o.GetComponent<HorseControl>() != null))
            .Where(o => Near(walk, o.Transform.Position, VehicleReach))
            .Select(o => o.GetComponent<CarControll>() != null ? "car" : o.GetComponent<BikeControl>() != null ? "motorbike" : "horse")
            .ToList();
        foreach (var g in items.GroupBy(n => n).OrderBy(g => g.Key)) output.WriteLine($"{g.Key}: {g.Count()}");
        foreach (var g in vehicles.GroupBy(n => n).OrderBy(g => g.Key)) output.WriteLine($"{g.Key}: {g.Count()}");

        Assert.Contains(WeaponData.MedicalName, items);
        Assert.Contains(WeaponData.ArmourName, items);
        Assert.Contains(WeaponData.HeartName, items);
        Assert.Contains(WeaponData.AimPointName, items);
        Assert.Contains("car", vehicles);
        Assert.Contains("motorbike", vehicles);
        Assert.Contains("horse", vehicles);
        Assert.Equal(0, host.Log.Errors);
    }

    private static IEnumerable<Vector2> StreetSteps(IslandData data, TownPlan town)
    {
        foreach (var road in data.Roads.Where(r => r.IsStreet))
            for (var s = 0; s + 1 < road.Points.Count; s++)
            {
                var a = new Vector2(road.Points[s].X, road.Points[s].Z);
                var b = new Vector2(road.Points[s + 1].X, road.Points[s + 1].Z);
                var len = Vector2.Distance(a, b);
                for (var t = 0f; t <= len; t += Step)
                {
                    var p = Vector2.Lerp(a, b, len < 1e-3f ? 0f : t / len);
                    if (Vector2.Distance(p, town.Center) <= town.Radius) yield return p;
                }
            }
    }

    private static bool Near(List<Vector2> walk, Vector3 p, float reach)
    {
        var flat = new Vector2(p.X, p.Z);
        return walk.Exists(w => Vector2.DistanceSquared(w, flat) <= reach * reach);
    }
}
