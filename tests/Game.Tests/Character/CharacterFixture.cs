/*
 * Builds the world the character tests run in: a headless host, an optional offline match, ground,
 * optional obstacles and a player with mover, animator and orbit camera. The constructor creates
 * them in that order and keeps the host current until Dispose. It steps no frame, so a test can
 * still add children or write settings before the character's first one. Controller supplies an
 * animator with a single state that turns "Speed" and "Strafe" into root motion, and Land runs the
 * host until that motion is switched on.
 */
using Islefall.Game;
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Character;

/// <summary>Whether the fixture runs an offline match, and in which phase.</summary>
internal enum MatchPhase
{
    /// <summary>
    /// No match object is created, so Match stays null.
    /// </summary>
    None,
    Waiting,
    Main,
}

/// <summary>
/// Flat walkable ground with a wall, an obstacle and a ledge ahead, and a character whose animator moves it
/// by root motion at <see cref="RootSpeed"/> units per second per unit of "Speed" (and "Strafe" sideways).
/// </summary>
internal sealed class CharacterFixture : IDisposable
{
    public const float RootSpeed = 1.5f;
    public const float CameraHeight = 1.6f;

    /// <summary>
    /// Holds the host current for as long as the fixture lives; Dispose ends it.
    /// </summary>
    private readonly IDisposable _current;

    public CharacterFixture(int seed = 1, Vector3? start = null, bool walls = true, MatchPhase matchPhase = MatchPhase.None, float frameDelta = 1f / 60f)
    {
        Host = HeadlessBackend.CreateHost(seed, frameDelta);
        _current = Host.MakeCurrent();
        if (matchPhase != MatchPhase.None)
        {
            var m = Host.CreateObject("Match");
            // The object is inactive while the controller is added and isWait is set, so the phase
            // is already right when the match becomes active.
            m.SetActive(false);
            Match = m.AddComponent<OfflineMatchController>();
            Match.isWait = matchPhase == MatchPhase.Waiting;
            m.SetActive(true);
        }
        TestScenes.FlatGround(Host, 400f, GameLayers.Walkable);
        if (walls)
        {
            // A wall straight ahead (+z), an obstacle to the right (+x) and a ledge to the left (−x).
            Wall = Block("Wall", GameTags.Wall, new Vector3(0f, 2f, 20f), new Vector3(10f, 4f, 1f));
            // Each centre is half the block's height above zero, so the block stands on the
            // ground: a height of 1 gives 0.5 here, and 3 gives 1.5 for the ledge.
            Obstacle = Block("Obstacle", GameTags.Wall, new Vector3(30f, 0.5f, 0f), new Vector3(1f, 1f, 6f));
            Ledge = Block("Ledge", GameTags.JumpUpZone, new Vector3(-30f, 1.5f, 0f), new Vector3(1f, 3f, 6f));
        }
        // The character comes last, so the match and the ground are there before it becomes
        // active.
        Character = BuildCharacter(start ?? Vector3.Zero);
    }

    public GameHost Host { get; }

    public CharacterControl Character { get; }

    public OfflineMatchController? Match { get; }

    /// <summary>
    /// Searched below the character at each read, so the camera must stay among its children.
    /// </summary>
    public MouseOrbitImproved Orbit => Character.GetComponentInChildren<MouseOrbitImproved>()!;

    public Animator Animator => Character.GetComponent<Animator>()!;

    public SceneObject? Wall { get; }

    public SceneObject? Obstacle { get; }

    public SceneObject? Ledge { get; }

    public Vector3 Position => Character.Transform.Position;

    public float Yaw => MathEx.ToEuler(Character.Transform.Rotation).Y;

    /// <summary>
    /// Adds a collider and no renderer: the block stops movement and camera but is not drawn. The
    /// position is the middle of the box, and the tag tells the character what kind of obstacle it
    /// is.
    /// </summary>
    public SceneObject Block(string name, string tag, Vector3 centre, Vector3 size)
    {
        var o = Host.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Runs frames until the character has landed (root motion on).</summary>
    public void Land() => Assert.True(Host.RunUntil(() => Animator.ApplyRootMotion, 120), "the character never landed");

    /// <summary>
    /// Declares the parameters the character and the tests use, then the one looping state. Compile
    /// comes after the parameters, state and default are in place. WeaponType starts at −1, the
    /// others at their type's default.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("TestPlayer");
        foreach (var b in new[]
                 {
                     CharacterParams.Jump, CharacterParams.Crouch, CharacterParams.Grounded, CharacterParams.Glider, CharacterParams.Shaking,
                     CharacterParams.JumpOverObstcle, CharacterParams.JumpUpHigh, CharacterParams.SlideToCover, CharacterParams.AtThewall,
                     CharacterParams.Aiming,
                 })
            c.AddBool(b);
        c.AddInt(CharacterParams.WeaponType, -1);
        foreach (var f in new[] { CharacterParams.Speed, CharacterParams.Strafe, CharacterParams.AimHeight }) c.AddFloat(f);
        var layer = c.AddLayer("Base");
        var move = layer.AddState("Locomotion", new AnimationClip("Walk", 1f, true));
        // The parameters are read each time the velocity is asked for, so motion follows them at
        // once. Speed 2 with Strafe 0 gives 3 units a second forward; Strafe 1 alone gives 1.5
        // along local x.
        move.RootVelocity = a => new Vector3(a.GetFloat(CharacterParams.Strafe), 0f, a.GetFloat(CharacterParams.Speed)) * RootSpeed;
        layer.DefaultState = move;
        c.Compile();
        return c;
    }

    private CharacterControl BuildCharacter(Vector3 at)
    {
        var o = Host.CreateObject("Player");
        o.Tag = GameTags.Player;
        // Stays inactive until components, camera target and origin are connected. Activating it
        // earlier would let start-up code run on a half-built character.
        o.SetActive(false);
        o.Transform.Position = at;
        o.AddComponent<CharacterMover>();
        o.AddComponent<AudioSource>();
        o.AddComponent<NetCharacterView>();
        o.AddComponent<Animator>().Controller = Controller();
        var control = o.AddComponent<CharacterControl>();
        var target = Host.CreateObject("CamTarget", o.Transform);
        target.Transform.LocalPosition = new Vector3(0f, CameraHeight, 0f);
        var cam = Host.CreateObject("Camera", o.Transform);
        // Starts 3 units behind the target at the same height; the camera's origin object sits one
        // unit further back.
        cam.Transform.LocalPosition = new Vector3(0f, CameraHeight, -3f);
        cam.AddComponent<Camera>().FieldOfView = MouseOrbitImproved.PlainFieldOfView;
        var orbit = cam.AddComponent<MouseOrbitImproved>();
        orbit.PlayerCamTarget = target.Transform;
        var origin = Host.CreateObject("CamOrigin", cam.Transform);
        origin.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
        orbit.camOrigin = origin.Transform;
        o.SetActive(true);
        return control;
    }

    public void Dispose()
    {
        // The host stops being current before it is disposed.
        _current.Dispose();
        Host.Dispose();
    }
}
