/*
 * Assembles a playable shooting range in one pass: managers, light, ground, wall, dummy and crate
 * first, then the HUD, the pools and the player. The weapons are not handed over here. Build
 * leaves a WeaponLoadout component in the scene, which waits a frame after it starts and then puts
 * the entries into the character's slots.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Hud;
using Islefall.Content.Models;
using Islefall.Content.Sandbox;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Menu;
using Islefall.Game.Weapons;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Weapons;

/// <summary>
/// A small range to try the weapons: flat grass, a stone wall behind a training dummy, a crate to push, and the
/// player with an assault rifle, a handgun and an axe already carried (1, 2 and 3 draw them).
/// </summary>
[SceneBuilder(SceneName)]
public static class WeaponRangeScene
{
    public const string SceneName = "WeaponRange";
    public const string WallName = "RangeWall";
    public const string CrateName = "RangeCrate";

    /// <summary>Distances ahead of the player (+z).</summary>
    public const float DummyDistance = 8f, WallDistance = 13f;

    /// <summary>
    /// Each entry gives weapon, slot, rounds in the magazine and rounds in reserve; both guns start
    /// with two full refills. The axe has no rounds and must use MeleeSlot, the slot WeaponLoadout
    /// compares against when it draws a melee weapon.
    /// </summary>
    public static readonly IReadOnlyList<WeaponLoadout.Entry> Loadout = new WeaponLoadout.Entry[]
    {
        new(WeaponCatalog.AssaultRifleName, 0, 30, 60),
        new(WeaponCatalog.HandgunName, 1, 7, 14),
        new(WeaponCatalog.AxeName, WeaponParams.MeleeSlot, 0, 0),
    };

    private static readonly Color Grass = new(104, 158, 82);
    private static readonly Color Stone = new(150, 146, 138);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        Lights(host);
        var ground = host.CreateObject("Ground");
        ground.Layer = GameLayers.Walkable;
        // Half the 1-unit thickness lies below the centre, so the top surface is at y = 0, the
        // height the other objects are placed from.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        Shapes.Part(ground, "Grass", Shapes.Cached("Range/Ground", m => m.Box(Vector3.Zero, new Vector3(120f, 1f, 120f), Grass)), Vector3.Zero);
        var wall = host.CreateObject(WallName);
        // At half its height of 5 the wall stands on the ground; being 1 thick, its near face is
        // at z = 12.5.
        wall.Transform.Position = new Vector3(0f, 2.5f, WallDistance);
        wall.AddComponent<BoxCollider>().Size = new Vector3(16f, 5f, 1f);
        Shapes.Part(wall, "Stones", Shapes.Cached("Range/Wall", m => m.Box(Vector3.Zero, new Vector3(16f, 5f, 1f), Stone)), Vector3.Zero);
        // Turned half round so that its front looks back at the player, who starts near the origin
        // facing +z.
        host.Instantiate(TrainingDummyTemplate.Path, new Vector3(0f, 0f, DummyDistance), MathEx.Euler(0f, 180f, 0f));
        var crate = host.CreateObject(CrateName);
        // The crate stands at z = 10, to the right of the dummy and short of the wall, clear of
        // the straight line of fire.
        crate.Transform.Position = new Vector3(3.5f, 0.5f, DummyDistance + 2f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<RigidBody>().Mass = 2f;
        Shapes.Part(crate, "Planks", Shapes.Cached("Range/Crate", m => m.Box(Vector3.Zero, Vector3.One, new Color(176, 128, 70))), Vector3.Zero);

        var hud = HudBuilder.Build(host);
        // No match runs here: no countdown to show.
        using (host.MakeCurrent()) hud.SetWaitTimeOff();
        WeaponPools.Create(host);
        var template = host.Resources.Template(PlayerTemplates.Folder + CharacterLooks.Players[0].Name);
        // Without a player template the scene still stands, but with no player and no loadout.
        if (template == null) return;
        var player = host.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        // drawSlot keeps its default of -1, so the weapons are carried but none is drawn at the
        // start.
        var loadout = host.CreateObject("Loadout").AddComponent<WeaponLoadout>();
        loadout.character = player.GetComponent<CharacterControl>();
        // A copy, so a change to this component's entries leaves the shared Loadout as it is.
        loadout.entries = Loadout.ToList();
    }

    private static void Lights(GameHost host) => ShowcaseLighting.Daylight(host);
}
