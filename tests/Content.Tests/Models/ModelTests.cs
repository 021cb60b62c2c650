/*
 * Checks the built models as object trees: whether named points exist, how many objects draw, how
 * large a figure is and which material it wears. The tests that build models start from a fresh
 * headless host with the content catalog registered, make it current, then build directly or
 * instantiate by template path. Two small helpers walk the tree below an object to count renderers
 * and look up names. The comparison of character looks needs no host, as it reads only the look
 * data.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.AirDrops;
using Islefall.Game.Bots;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Models;

/// <summary>The models: part budgets, named points the game looks up, templates, looks that differ.</summary>
public sealed class ModelTests
{
    /// <summary>
    /// Registration has to come before a test instantiates by path, since the paths it looks up
    /// come from the catalog. The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Host()
    {
        var host = HeadlessBackend.CreateHost(seed: 1);
        ContentCatalog.RegisterAll(host);
        return host;
    }

    /// <summary>
    /// Counts objects that have a renderer, the root included, not renderer components: two on one
    /// object would count once. A renderer without a mesh still counts.
    /// </summary>
    private static int Renderers(SceneObject o) => o.Transform.Descendants(includeSelf: true).Count(t => t.SceneObject.GetComponent<MeshRenderer>() != null);

    /// <summary>
    /// The match is exact and case-sensitive but ignores depth, so a point may move to another
    /// parent without failing these tests.
    /// </summary>
    private static bool Has(SceneObject o, string name) => o.Transform.Descendants().Any(t => t.SceneObject.Name == name);

    [Fact]
    public void Every_character_and_bot_is_a_full_rig_of_few_parts_with_its_points()
    {
        using var host = Host();
        // Declared after the host, so it is disposed first and the host is still alive when it
        // stops being current.
        using var _ = host.MakeCurrent();
        foreach (var look in CharacterLooks.Players.Concat(CharacterLooks.OfflineBots).Concat(CharacterLooks.OnlineBots))
        {
            var figure = CharacterModels.Build(host, look);
            foreach (var bone in HumanBones.All) Assert.True(Has(figure, bone), $"{look.Name} lacks {bone}");
            foreach (var point in new[] { CharacterModels.AxeHolster, CharacterModels.HandgunHolster, CharacterModels.LeftHolster, CharacterModels.RightHolster, CharacterModels.WeaponPoint, CharacterModels.RayPoint })
                Assert.True(Has(figure, point), $"{look.Name} lacks {point}");
            // Both ends are allowed, so 15 and 20 drawing objects pass while 14 and 21 fail.
            Assert.InRange(Renderers(figure), 15, 20);
            // Each mesh's bounds are moved into world space before merging, so Y spans the lowest
            // to the highest part of the whole figure. Aggregate has no seed and throws if no part
            // has a mesh.
            var size = figure.Transform.Descendants().Select(t => t.SceneObject.GetComponent<MeshRenderer>()).Where(r => r?.Mesh != null)
                .Select(r => r!.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix)).Aggregate((a, b) => a.Encapsulate(b)).Size;
            Assert.InRange(size.Y, 1.55f, 2.05f); // people-sized, whatever the build
        }
    }

    [Fact]
    public void The_twenty_characters_are_told_apart_by_clothes_hair_or_headwear()
    {
        var looks = CharacterLooks.Players;
        Assert.Equal(20, looks.Count);
        // Distinct names matter because the failure messages identify a look by its name alone.
        Assert.Equal(20, looks.Select(l => l.Name).Distinct().Count());
        // Two characters that share top colour, top style and head must differ in something a player sees from afar.
        for (var i = 0; i < looks.Count; i++)
        for (var j = i + 1; j < looks.Count; j++)
        {
            var a = looks[i];
            var b = looks[j];
            // Five fields must all match for a pair to count as alike, so different Pants alone
            // are enough to pass.
            var same = a.TopColor == b.TopColor && a.Top == b.Top && a.Hair == b.Hair && a.Headwear == b.Headwear && a.Pants == b.Pants;
            Assert.False(same, $"{a.Name} and {b.Name} look alike");
        }
    }

    /// <summary>
    /// Each row is one test case: a template path, made of a folder prefix and a model name, and
    /// the object names that must exist somewhere under it. Renaming a point constant is followed
    /// here, but the wheel names are literals and must be changed by hand.
    /// </summary>
    public static TheoryData<string, string[]> Points => new()
    {
        { ModelTemplates.Vehicles + VehicleModels.CarName, new[] { VehicleModels.SitPoint, VehicleModels.Seat, VehicleModels.CarCamPoint, VehicleModels.FuelPoint, VehicleModels.DoorLeft, VehicleModels.DoorRight, "WheelFL", "WheelRR" } },
        { ModelTemplates.Vehicles + VehicleModels.LowCarName, new[] { VehicleModels.SitPoint, VehicleModels.Seat, VehicleModels.CarCamPoint, VehicleModels.FuelPoint } },
        { ModelTemplates.Vehicles + VehicleModels.BikeName, new[] { VehicleModels.SitPoint, VehicleModels.SittingPoint, VehicleModels.LeftHandPos, VehicleModels.RightHandPos, VehicleModels.FrontWheel } },
        { ModelTemplates.Vehicles + HorseModel.Name, new[] { HorseModel.HorseMountPoint, HorseModel.BackBone, HorseModel.HorseSaddle, HorseModel.HorseRoot } },
        { ModelTemplates.Vehicles + VehicleModels.TankName, new[] { VehicleModels.Turret, VehicleModels.Barrel, VehicleModels.Muzzle } },
        { ModelTemplates.Air + AirModels.GliderName, new[] { AirModels.LeftHandPos, AirModels.RightHandPos } },
        { ModelTemplates.Paradrop + PropModels.AirDropName, new[] { PropModels.CrateCanopy, PropModels.CrateLanded } },
        { ModelTemplates.Weapons + "remmington", new[] { WeaponModels.Muzzle, WeaponModels.HolsterPoint, WeaponModels.LeftHandGrip, WeaponModels.Pump } },
        { ModelTemplates.Weapons + "AssaultRifle", new[] { WeaponModels.Muzzle, WeaponModels.HolsterPoint, WeaponModels.ScopeMount } },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Templates_carry_the_points_the_game_looks_up(string path, string[] points)
    {
        using var host = Host();
        using var _ = host.MakeCurrent();
        var o = host.Instantiate(path, Vector3.Zero, Quaternion.Identity);
        // Checked before the points so that an unknown path fails here and not as a null reference
        // inside the lookup.
        Assert.NotNull(o);
        foreach (var p in points) Assert.True(Has(o!, p), $"{path} lacks {p}");
    }

    [Fact]
    public void Every_registered_model_builds_and_draws()
    {
        using var host = Host();
        using var _ = host.MakeCurrent();
        // ToList takes a snapshot, so instantiating models below cannot disturb the enumeration of
        // the registered paths.
        var paths = host.Resources.Paths.Where(p => p.StartsWith("GameProps/", StringComparison.Ordinal) || p.StartsWith("Models/", StringComparison.Ordinal)).ToList();
        // The required names are checked first because the loop over paths would pass without
        // testing anything if the list were empty.
        foreach (var name in new[] { "Axe", "Handgun", "remmington", "SMG", "AssaultRifle", "MarksmanRifle", "SniperRifle", "RocketLauncher" })
            Assert.Contains(ModelTemplates.Weapons + name, paths);
        foreach (var name in new[] { "Aimpoint2X", "Aimpoint4X", "Aimpoint6X", "Aimpoint8X", "Box", "MedKit", "AmmoBox", "FuelCan", "Armour1", "Armour3", "Helmet1", "Helmet3" })
            Assert.Contains(ModelTemplates.Props + name, paths);
        // Character templates are numbered from zero, so the paths must end in 0 to 19.
        for (var i = 0; i < 20; i++) Assert.Contains(ModelTemplates.Characters + i, paths);
        foreach (var path in paths)
        {
            // The instances are left in the host, so the steps after the loop run with all of them
            // present.
            var o = host.Instantiate(path, Vector3.Zero, Quaternion.Identity)!;
            Assert.True(Renderers(o) > 0, $"{path} draws nothing");
            // Assert.All passes on an empty sequence and meshless renderers are filtered out, so
            // this only rejects meshes that exist but have no triangles.
            Assert.All(o.Transform.Descendants(includeSelf: true).Select(t => t.SceneObject.GetComponent<MeshRenderer>()).Where(r => r?.Mesh != null),
                r => Assert.True(r!.Mesh!.TriangleCount > 0));
        }
        host.Step(5); // their animators play without errors
        Assert.Equal(0, host.Log.Errors);
        Assert.Equal(0, host.Log.Warnings);
    }

    [Fact]
    public void Parachutes_and_gliders_change_their_look_by_material()
    {
        using var host = Host();
        using var _ = host.MakeCurrent();
        var chute = AirModels.Parachute(host.CreateObject("c"));
        var glider = AirModels.Glider(host.CreateObject("g"));
        foreach (var (model, skins) in new[] { (chute, AirModels.ParachuteMaterials), (glider, AirModels.GliderMaterials) })
        {
            Assert.Equal(AirModels.LookCount, skins.Count);
            // Tints must be unique within a set; two skins that differ in some other property but
            // share a tint fail.
            Assert.Equal(skins.Count, skins.Select(s => s.Tint).Distinct().Count());
            AirModels.Dress(model, skins[4]);
            // The test relies on the second child being one that Dress paints. Assert.Same
            // compares references, so a copy of the material with equal values would fail.
            Assert.Same(skins[4], model.Transform.GetChild(1).SceneObject.GetComponent<MeshRenderer>()!.Material);
        }
    }
}
