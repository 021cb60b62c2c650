using Islefall.Game;
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Loot;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Content.Weapons;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Characters;

/// <summary>
/// The playable characters as "PlayerPrefab/…" templates: the person on the humanoid rig with the player's
/// animator, the capsule, the character logic, its view, its sounds, and the orbit camera rig behind it.
/// </summary>
[ResourceModule]
public static class PlayerTemplates
{
    public const string Folder = "PlayerPrefab/";
    public const string CameraName = "PlayerCam";
    public const string CamTargetName = "PlayerCamTarget";
    public const string CamOriginName = "CamOrigin";
    public const string AimTargetName = "PlayerTarget";
    public const string ParachuteName = Models.AirModels.ParachuteName;

    /// <summary>The capsule around a person: radius, height and centre above the feet.</summary>
    public const float CapsuleRadius = 0.35f, CapsuleHeight = 1.8f;

    /// <summary>The orbited point: over the right shoulder, so the aim is not blocked by the body.</summary>
    public static readonly Vector3 CamTargetOffset = new(0.45f, 1.6f, 0f);

    /// <summary>The line of sight is tested to just behind the camera.</summary>
    public static readonly Vector3 CamOriginOffset = new(0f, 0f, -0.5f);

    /// <summary>The camera's start, behind and above the target.</summary>
    public static readonly Vector3 CameraStart = new(0.45f, 1.9f, -3f);

    /// <summary>The camera's starting pitch: a little down, so the ground ahead fills the lower half.</summary>
    public const float CameraPitch = 10f;

    public static void Register(ResourceStore store)
    {
        foreach (var look in CharacterLooks.Players)
            store.AddTemplate(Folder + look.Name, new Template(look.Name, o => Build(o, look)));
    }

    /// <summary>The templates in shop order, for a match controller's player list.</summary>
    public static Template[] All(GameHost host) =>
        CharacterLooks.Players.Select(l => host.Resources.Template(Folder + l.Name)).OfType<Template>().ToArray();

    /// <summary>
    /// The templates for an offline match, which plays the first: the character chosen in the menu ("Skin")
    /// comes first, the others follow in shop order.
    /// </summary>
    public static Template[] ChosenFirst(GameHost host)
    {
        var all = All(host);
        var chosen = host.Settings.GetInt(Game.Account.ProfileKeys.Skin);
        if (chosen <= 0 || chosen >= all.Length) return all;
        return all.Skip(chosen).Take(1).Concat(all.Take(chosen)).Concat(all.Skip(chosen + 1)).ToArray();
    }

    /// <summary>Makes <paramref name="o"/> a playable character of <paramref name="look"/>.</summary>
    public static SceneObject Build(SceneObject o, CharacterLook look)
    {
        o.Tag = GameTags.Player;
        ModelTemplates.Person(o, look, PlayerAnimator.Controller);
        var mover = o.AddComponent<CharacterMover>();
        mover.Radius = CapsuleRadius;
        mover.Height = CapsuleHeight;
        mover.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        var audio = o.AddComponent<AudioSource>();
        audio.SpatialBlend = 1f;
        o.AddComponent<NetCharacterView>();
        var control = o.AddComponent<CharacterControl>();
        control.m_FootstepSounds = PlayerSounds.Footsteps;
        control.m_GroundFootstepSounds = PlayerSounds.SoftFootsteps;
        control.landingSound = PlayerSounds.Landing;
        control._fallingSpeed = ParachuteSinkRate;
        control.playerTarget = Shapes.Point(o, AimTargetName, new Vector3(0f, 1.3f, 0f)).Transform;
        control.parachuteMats = AirModels.ParachuteMaterials.ToArray();
        control.parachuteTemp = ParachuteRig(o);
        WeaponRig.Equip(o, control);
        WearableGear(o, control, look);
        control.armourPrefabs = LootTables.ArmourByLevel(o.Host.Resources);
        control.heartPrefabs = LootTables.HelmetByLevel(o.Host.Resources);
        control.gliderPre = o.Host.Resources.Template(GliderTemplates.FlyingPath);
        control.PickUpSound = WeaponSounds.Reload;
        control.RandomFakeImpact = NearMissRig.Attach(o);
        CameraRig(o);
        return o;
    }

    /// <summary>Every level of vest and helmet, hidden, on the chest and head points; picking one up shows its level.</summary>
    private static void WearableGear(SceneObject o, CharacterControl control, CharacterLook look)
    {
        var chest = o.Transform.FindDescendant(CharacterModels.ArmourPoint);
        var head = o.Transform.FindDescendant(CharacterModels.HelmetPoint);
        if (chest == null || head == null) return;
        var vests = new SceneObject[GearModels.MaxLevel];
        var helmets = new SceneObject[GearModels.MaxLevel];
        for (var level = 1; level <= GearModels.MaxLevel; level++)
        {
            vests[level - 1] = GearModels.WornArmour(o.Host.CreateObject(GearModels.ArmourName(level), chest), level, look.Bulk);
            helmets[level - 1] = GearModels.WornHelmet(o.Host.CreateObject(GearModels.HelmetName(level), head), level);
            vests[level - 1].SetActive(false);
            helmets[level - 1].SetActive(false);
        }
        control.armourObj = vests;
        control.heartObj = helmets;
    }

    /// <summary>Units a second a jumper sinks under the parachute: about a minute from the plane to the ground.</summary>
    public const float ParachuteSinkRate = 6f;

    /// <summary>The harness sits at the shoulders with the canopy overhead; shown only for a descent.</summary>
    private static SceneObject ParachuteRig(SceneObject o)
    {
        var chute = o.Host.CreateObject(ParachuteName, o.Transform);
        chute.Layer = o.Layer;
        AirModels.Parachute(chute);
        chute.SetActive(false);
        return chute;
    }

    private static void CameraRig(SceneObject o)
    {
        var target = Shapes.Point(o, CamTargetName, CamTargetOffset);
        var cam = Shapes.Point(o, CameraName, CameraStart, new Vector3(CameraPitch, 0f, 0f));
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = MouseOrbitImproved.PlainFieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 1000f;
        // Drawn after the scene's own camera, so the player's view is what is seen.
        camera.Depth = 1;
        var orbit = cam.AddComponent<MouseOrbitImproved>();
        orbit.PlayerCamTarget = target.Transform;
        orbit.camOrigin = Shapes.Point(cam, CamOriginName, CamOriginOffset).Transform;
    }
}
