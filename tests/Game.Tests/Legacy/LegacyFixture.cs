/*
 * Builds a small world for tests of the legacy player and tank. The constructor makes the host
 * current for the fixture's whole life, sets up match, ground, player and optional tank in that
 * order, and steps one frame so that start-up code has run before a test begins. Match, player and
 * tank are assembled while inactive and activated once complete. Tests add pickups through Item.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Legacy;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Legacy;

/// <summary>Flat ground, an offline match in its main phase, the legacy player on foot and optionally a tank ahead.</summary>
internal sealed class LegacyFixture : IDisposable
{
    /// <summary>
    /// Held until Dispose, so tests can create and call things directly without opening a scope of
    /// their own.
    /// </summary>
    private readonly IDisposable _current;

    /// <summary>
    /// Passing false for begun leaves the match not yet started; without a tank position, Tank
    /// stays null.
    /// </summary>
    public LegacyFixture(bool begun = true, Vector3? tankAt = null)
    {
        Host = HeadlessBackend.CreateHost(1);
        _current = Host.MakeCurrent();
        var m = Host.CreateObject("Match");
        m.SetActive(false);
        Match = m.AddComponent<OfflineMatchController>();
        Match.isWait = false;
        m.SetActive(true);
        // Set after activation, so start-up code run by SetActive cannot overwrite it.
        Match.isBegin = begun;
        var ground = Host.CreateObject("Ground");
        ground.Layer = GameLayers.Walkable;
        // The box is 1 unit thick, so a centre at -0.5 puts its top surface at y 0, where the
        // player stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var p = Host.CreateObject("LegacyPlayer");
        p.SetActive(false);
        p.Tag = GameTags.Player;
        p.Layer = LegacyNames.PlayerLayer;
        var mover = p.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // Half of the 1.8 height, which puts the bottom of the mover at the object's origin.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        // In place before the player is activated, so a lookup by tag during start-up can find it.
        Host.CreateObject("LookPos", p.Transform).Tag = LegacyNames.LookPosTag;
        Player = p.AddComponent<PlayerMoveControlOffline>();
        p.SetActive(true);
        if (tankAt is { } at) Tank = BuildTank(at);
        Host.Step(1);
    }

    public GameHost Host { get; }

    public OfflineMatchController Match { get; }

    public PlayerMoveControlOffline Player { get; }

    public TankControlOffline? Tank { get; }

    private TankControlOffline BuildTank(Vector3 at)
    {
        var o = Host.CreateObject("Tank");
        o.SetActive(false);
        o.Layer = LegacyNames.TankLayer;
        o.Transform.Position = at;
        Host.CreateObject("Turret", o.Transform).Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var body = o.AddComponent<RigidBody>();
        body.Mass = 20000f;
        // The body keeps its mass but physics can neither move nor turn it.
        body.Constraints = BodyConstraints.FreezeAll;
        var hull = o.AddComponent<BoxCollider>();
        hull.Size = new Vector3(3f, 1.6f, 6f);
        // Half of the hull's 1.6 height, so the hull rests on the object's origin.
        hull.Center = new Vector3(0f, 0.8f, 0f);
        var volume = o.AddComponent<BoxCollider>();
        // A trigger reports overlaps without blocking. It reaches 2.5 units past the hull on each
        // side and 2 at each end, so a player standing next to the tank is inside it.
        volume.IsTrigger = true;
        volume.Size = new Vector3(8f, 3f, 10f);
        volume.Center = new Vector3(0f, 1.5f, 0f);
        var tank = o.AddComponent<TankControlOffline>();
        var exit = Host.CreateObject("playerPos", o.Transform);
        // The hull ends at x -1.5, so the exit point lies 1.5 units clear of it and still within
        // the trigger, which reaches -4.
        exit.Transform.LocalPosition = new Vector3(-3f, 0.6f, 0f);
        tank.playerPos = exit.Transform;
        tank.cameraLookPos = Host.CreateObject("cameraLookPos", o.Transform).Transform;
        o.SetActive(true);
        return tank;
    }

    /// <summary>A ground item with the data a legacy pickup carries.</summary>
    public WeaponData Item(byte id, int magazine = 30, int reserve = 60, float damage = 20f, float fireTime = 0.1f, sbyte level = 0)
    {
        // The object is active from the start, so its data is filled in after the component is
        // added, unlike the player and the tank.
        var o = Host.CreateObject("Item" + id);
        var data = o.AddComponent<WeaponData>();
        data.weaponID = id;
        data.useBullet = magazine;
        data.bulletCount = reserve;
        data.weaponDamage = damage;
        data.fireTime = fireTime;
        data.weaponLevel = level;
        return data;
    }

    public void Dispose()
    {
        // The scope is released first, while the host it refers to still exists.
        _current.Dispose();
        Host.Dispose();
    }
}
