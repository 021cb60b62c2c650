using System.Numerics;
using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>The training dummy as a template: a straw figure on a post, its head a separate hit box.</summary>
[ResourceModule]
public static class TrainingDummyTemplate
{
    public const string Path = ModelTemplates.Other + Name;
    public const string Name = "TrainingDummy";
    public const string BodyName = "Torso";
    public const string HeadName = "Head";

    /// <summary>The torso spans these heights above the feet; the head sits on top.</summary>
    public const float TorsoBottom = 0.8f, TorsoTop = 1.75f, HeadSize = 0.32f;

    private static readonly Color Straw = new(206, 176, 104);
    private static readonly Color Sack = new(172, 136, 86);
    private static readonly Color Post = new(104, 74, 46);

    public static void Register(ResourceStore store) => store.AddTemplate(Path, new Template(Name, o => Build(o)));

    public static SceneObject Build(SceneObject o)
    {
        Shapes.Part(o, "Post", Shapes.Cached("Dummy/Post", m =>
        {
            m.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.7f, 0.1f, 0.7f), Post.Shade(0.8f));
            m.Box(new Vector3(0f, 0.45f, 0f), new Vector3(0.1f, 0.8f, 0.1f), Post);
            m.Box(new Vector3(0f, 1.45f, 0f), new Vector3(1.1f, 0.08f, 0.08f), Post);
        }), Vector3.Zero);
        var height = TorsoTop - TorsoBottom;
        var torso = Shapes.Part(o, BodyName, Shapes.Cached("Dummy/Torso", m => m.Box(Vector3.Zero, new Vector3(0.55f, height, 0.32f), Straw)), new Vector3(0f, TorsoBottom + height / 2f, 0f));
        torso.AddComponent<BoxCollider>().Size = new Vector3(0.55f, height, 0.32f);
        var head = Shapes.Part(o, HeadName, Shapes.Cached("Dummy/Head", m => m.Box(Vector3.Zero, new Vector3(HeadSize, HeadSize, HeadSize), Sack)), new Vector3(0f, TorsoTop + HeadSize / 2f + 0.02f, 0f));
        head.Tag = WeaponParams.HeadTag;
        head.AddComponent<BoxCollider>().Size = new Vector3(HeadSize, HeadSize, HeadSize);
        var dummy = o.AddComponent<TrainingDummy>();
        dummy.body = torso.GetComponent<MeshRenderer>();
        return o;
    }
}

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
        ground.Layer = Layers.Walkable;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        Shapes.Part(ground, "Grass", Shapes.Cached("Range/Ground", m => m.Box(Vector3.Zero, new Vector3(120f, 1f, 120f), Grass)), Vector3.Zero);
        var wall = host.CreateObject(WallName);
        wall.Transform.Position = new Vector3(0f, 2.5f, WallDistance);
        wall.AddComponent<BoxCollider>().Size = new Vector3(16f, 5f, 1f);
        Shapes.Part(wall, "Stones", Shapes.Cached("Range/Wall", m => m.Box(Vector3.Zero, new Vector3(16f, 5f, 1f), Stone)), Vector3.Zero);
        host.Instantiate(TrainingDummyTemplate.Path, new Vector3(0f, 0f, DummyDistance), MathEx.Euler(0f, 180f, 0f));
        var crate = host.CreateObject(CrateName);
        crate.Transform.Position = new Vector3(3.5f, 0.5f, DummyDistance + 2f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<RigidBody>().Mass = 2f;
        Shapes.Part(crate, "Planks", Shapes.Cached("Range/Crate", m => m.Box(Vector3.Zero, Vector3.One, new Color(176, 128, 70))), Vector3.Zero);

        var hud = HudBuilder.Build(host);
        // No match runs here: no countdown to show.
        using (host.MakeCurrent()) hud.SetWaitTimeOff();
        WeaponPools.Create(host);
        var template = host.Resources.Template(PlayerTemplates.Folder + CharacterLooks.Players[0].Name);
        if (template == null) return;
        var player = host.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var loadout = host.CreateObject("Loadout").AddComponent<WeaponLoadout>();
        loadout.character = player.GetComponent<CharacterControl>();
        loadout.entries = Loadout.ToList();
    }

    private static void Lights(GameHost host) => ShowcaseLighting.Daylight(host);
}
