using System.Numerics;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Legacy;
using Islefall.Game.Match;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Legacy;

/// <summary>
/// The older offline mode on the island: the legacy player comes down under a parachute at the start of a
/// town's street, a tank stands a little way along it, a bot further on, and a few legacy pickups beside the
/// landing point. The offline match runs as usual; the zone and the bombs use their legacy variants.
/// </summary>
[SceneBuilder(SceneNames.Classic)]
internal static class ClassicSceneBuilder
{
    public const string CameraName = "PlayerCamera";

    /// <summary>Metres above the ground the descent starts, and along the street to the tank and the bot.</summary>
    public const float DropHeight = 40f, TankAhead = 16f, BotAhead = 42f, PickupSide = 3f;

    /// <summary>Camera pitch behind the player; flat enough that the centre ray runs down the street.</summary>
    public const float CameraPitch = -6f;

    public static readonly string[] StartPickups = { "Rifle", "Medical", "Armour1" };

    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        var prepared = ctx.PreparedAs<IslandPrepared>();
        var refs = IslandSceneBuilder.Build(host, prepared);
        var (start, yaw) = TownWalkScene.StartInTown(prepared.Data);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, yaw, 0f));
        var right = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0f, yaw, 0f));
        var camera = BuildCamera(host, yaw);
        var match = OfflineMatchSetup.Attach(host, refs);
        using var _ = host.MakeCurrent();
        if (host.Resources.Template(LegacyTemplates.BombPath) is { } bomb) match.bombPre = bomb;
        match.duQuan?.AddComponent<DuQuanTriggerOffline>();
        // The zone closes on the start town, so the fight there is not cut short by the poison.
        if (match.duQuanPos.Length > 0)
            match.duQuanPos = new[] { match.duQuanPos.OrderBy(p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(start.X, start.Z))).First() };

        Place(host, LegacyTemplates.TankPath, Ground(prepared.Data, start + forward * TankAhead), yaw);
        for (var i = 0; i < StartPickups.Length; i++)
            Place(host, LegacyPickups.Path(StartPickups[i]), Ground(prepared.Data, start + right * PickupSide + forward * (2f * i)), yaw);
        if (match.enemyPrefabs.Length > 0)
            host.Instantiate(match.enemyPrefabs[0], Ground(prepared.Data, start + forward * BotAhead), MathEx.Euler(0f, yaw + 180f, 0f));

        var template = host.Resources.Template(LegacyTemplates.PlayerPath);
        if (template == null) return;
        match.playerPrefabs = new[] { template };
        var player = host.Instantiate(template, Ground(prepared.Data, start) + Vector3.UnitY * DropHeight, MathEx.Euler(0f, yaw, 0f));
        camera.target = player.Transform.Find(LegacyTemplates.LookPosName);
        // As after the jump: the player is out of the plane and falling.
        match.isLeave = true;
        match.isFly = true;
        MapRig.Follow(player.Transform);
        var ui = GamingUI.Instance;
        ui?.SetWaitTimeOff();
        ui?.SetplayerPanelOn();
        ui?.SetAimOn();
    }

    /// <summary>The camera the legacy player looks through: the scene camera, circling the player's look point.</summary>
    private static PlayerCamera BuildCamera(GameHost host, float yaw)
    {
        host.FindObject(o => o.Name == IslandObjectNames.MainCamera && o.GetComponent<Camera>() != null)?.SetActive(false);
        var o = host.CreateObject(CameraName);
        o.Tag = Camera.MainCameraTag;
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = PlayerMoveControlOffline.PlainFov;
        camera.NearClip = 0.1f;
        camera.FarClip = 1000f;
        camera.Depth = 1;
        o.AddComponent<AudioListener>();
        var orbit = o.AddComponent<PlayerCamera>();
        orbit.distance = PlayerMoveControlOffline.CameraDistanceFlying;
        orbit.x = PlayerMoveControlOffline.CameraYawFor(yaw);
        orbit.y = CameraPitch;
        return orbit;
    }

    private static Vector3 Ground(IslandData data, Vector3 at) => new(at.X, data.TerrainHeight(at.X, at.Z) + 0.05f, at.Z);

    private static void Place(GameHost host, string path, Vector3 at, float yaw)
        => host.Instantiate(path, at, MathEx.Euler(0f, yaw, 0f));
}
