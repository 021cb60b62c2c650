/*
 * Builds the world that the loot tests share: a character from CharacterFixture, carried weapon
 * models, a HUD and templates for droppable items. The constructor registers the templates before
 * it reads the armour and helmet prefabs back from them, then runs one host step. Tests arrange a
 * state with Carry and Hold, create ground items with Item, and afterwards read Dropped, Draws and
 * the HUD. Item and the templates both go through Dress, so hand-placed and dropped items have the
 * same components.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Tests.Character;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Loot;

/// <summary>Records the draw calls that reach the character object.</summary>
internal sealed class DrawRecorder : Component
{
    /// <summary>
    /// Slots in call order, so a test can check both which slot was drawn and that it was drawn
    /// once.
    /// </summary>
    public List<int> Rifles { get; } = new();

    public int Axes { get; private set; }

    public void SwapRifle(int slot) => Rifles.Add(slot);

    public void SwapAxe() => Axes++;
}

/// <summary>
/// A character on flat ground that carries one model of each test weapon, a HUD with the pickup's elements and
/// ground-item templates for everything the pickup may drop.
/// </summary>
internal sealed class PickupFixture : IDisposable
{
    /// <summary>Test weapons: name, type, and whether the model takes a scope.</summary>
    public static readonly (string Name, int Type, bool Scope)[] Weapons =
    {
        ("AssaultRifle", 5, true),
        ("MarksmanRifle", 5, true),
        ("SMG", 6, false),
        ("Handgun", 3, false),
        ("Axe", 0, false),
        ("Knife", 0, false),
    };

    public static readonly string[] GearPaths = { "Armour1", "Armour2", "Armour3", "Helmet1", "Helmet2", "Helmet3" };

    private readonly CharacterFixture _world;

    public PickupFixture()
    {
        _world = new CharacterFixture(walls: false);
        Hud = BuildHud(Host);
        foreach (var holster in new[] { CharacterNames.AxeHolster, CharacterNames.HandGunHolster, CharacterNames.LeftHolster, CharacterNames.RightHolster })
            Host.CreateObject(holster, Character.Transform).Transform.LocalPosition = new Vector3(0f, 1.2f, -0.2f);
        foreach (var (name, type, scope) in Weapons)
        {
            var model = Host.CreateObject(name, Character.Transform);
            var info = new WeaponInfo { weaponName = name, weaponType = type, weaponTransform = model };
            // Only weapons that take a scope get an AimPoint; for the others it stays unset, and
            // tests must allow for null. It starts inactive, which means no scope is fitted.
            if (scope)
            {
                info.AimPoint = Host.CreateObject("Scope", model.Transform);
                info.AimPoint.SetActive(false);
            }
            Character.WeaponList.Add(info);
        }
        // The weapon's type doubles as the item's weaponID, so an AssaultRifle template carries 5
        // and an SMG template 6.
        foreach (var (name, type, _) in Weapons) Register(LootPaths.Weapons + name, name, id: (byte)type);
        // The 8X template is added to the listed scopes, so a test that sees an 8X come off as
        // Aimpoint2X is not just seeing the effect of a missing template.
        foreach (var scope in LootPaths.ScopeNames.Append("Aimpoint8X")) Register(LootPaths.Props + scope, WeaponData.AimPointName);
        for (var level = 1; level <= 3; level++)
        {
            Register(LootPaths.Props + "Armour" + level, WeaponData.ArmourName, (sbyte)level);
            Register(LootPaths.Props + "Helmet" + level, WeaponData.HeartName, (sbyte)level);
        }
        // Reads back the templates registered in the loop above, so it must stay after it. Index 0
        // holds level 1, here and in the three arrays below.
        Character.armourPrefabs = Enumerable.Range(1, 3).Select(l => Host.Resources.Template(LootPaths.Props + "Armour" + l)!).ToArray();
        Character.heartPrefabs = Enumerable.Range(1, 3).Select(l => Host.Resources.Template(LootPaths.Props + "Helmet" + l)!).ToArray();
        Character.armourObj = Enumerable.Range(1, 3).Select(l => Host.CreateObject("WornArmour" + l, Character.Transform)).ToArray();
        Character.heartObj = Enumerable.Range(1, 3).Select(l => Host.CreateObject("WornHelmet" + l, Character.Transform)).ToArray();
        Draws = Character.SceneObject.AddComponent<DrawRecorder>();
        // Runs the objects built above through one step, so tests start from a settled world.
        Host.Step();
    }

    public GameHost Host => _world.Host;

    public CharacterControl Character => _world.Character;

    public Animator Animator => _world.Animator;

    public GamingUI Hud { get; }

    public DrawRecorder Draws { get; }

    /// <summary>
    /// Throws when the name is not in Weapons, so a misspelt test row fails here rather than in a
    /// later assertion.
    /// </summary>
    public WeaponInfo Carried(string name) => Character.WeaponList.First(w => w.weaponName == name);

    /// <summary>Puts the carried model of <paramref name="name"/> into <paramref name="slot"/> with its counts.</summary>
    public WeaponInfo Carry(int slot, string name, int magazine, int reserve)
    {
        var w = Carried(name);
        w.magazine = magazine;
        w.totalAmmo = reserve;
        // The slot holds the same WeaponInfo as WeaponList, not a copy. Changes made through the
        // slot show up in Carried, and one name put into two slots would share its counts.
        Character.backpackWeapons[slot] = w;
        return w;
    }

    /// <summary>The weapon of <paramref name="slot"/> in hand, as drawing leaves it.</summary>
    public void Hold(int slot)
    {
        // Sets the state directly and calls neither SwapRifle nor SwapAxe, so Draws holds only
        // what the pick itself causes. The slot must have been filled first.
        Character.currentWeapon = Character.backpackWeapons[slot];
        Animator.SetInteger(CharacterParams.WeaponType, Character.currentWeapon.weaponType);
    }

    /// <summary>A ground item far from the character, so only a direct pick takes it.</summary>
    public WeaponData Item(string kind, sbyte level = 0, byte id = 0, float points = 0f, int magazine = 0, int reserve = 0, bool bulletBox = false, Vector3? at = null)
    {
        var o = Host.CreateObject("Item " + kind);
        o.Transform.Position = at ?? new Vector3(50f, 0f, 50f);
        var data = Dress(o, kind, level, id);
        data.propHP = points;
        // The magazine goes into useBullet and the reserve into bulletCount; an ammunition box has
        // its rounds in the reserve.
        data.useBullet = magazine;
        data.bulletCount = reserve;
        data.isBulletBox = bulletBox;
        return data;
    }

    /// <summary>The ground items other than <paramref name="except"/>, by template name.</summary>
    public List<SceneObject> Dropped(params WeaponData[] except) =>
        Host.FindObjects(o => o.GetComponent<WeaponData>() is { } d && !except.Contains(d) && !o.IsDestroyed && !o.IsDestroying && o.ActiveSelf);

    public void Dispose() => _world.Dispose();

    private void Register(string path, string kind, sbyte level = 0, byte id = 0)
    {
        // The object is named after the last path segment: "GameProps/Weapons/SMG" gives "SMG".
        // Dropped items are recognised by that name.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // Dress runs on the object built from the template and sets no counts or points, so those
        // seen on a drop come from the code that dropped it.
        Host.Resources.AddTemplate(path, new Template(name, o => Dress(o, kind, level, id)));
    }

    private static WeaponData Dress(SceneObject o, string kind, sbyte level, byte id)
    {
        var data = o.AddComponent<WeaponData>();
        data.weaponName = kind;
        data.weaponLevel = level;
        data.weaponID = id;
        // A default icon index; tests that check an icon set their own value over it.
        data.spriteIndex = 7;
        var trigger = o.AddComponent<SphereCollider>();
        trigger.Radius = 1f;
        trigger.IsTrigger = true;
        return data;
    }

    private static GamingUI BuildHud(GameHost host)
    {
        var root = host.CreateObject("HUD");
        // Kept inactive until the fields are filled, so GamingUI does not become active with its
        // references still missing.
        root.SetActive(false);
        root.AddComponent<UiCanvas>();
        var ui = root.AddComponent<GamingUI>();
        SceneObject Obj(string name, Transform? parent = null)
        {
            var o = new SceneObject(name, parent ?? root.Transform);
            o.AddComponent<UiRect>();
            return o;
        }
        UiImage Image(string name, Transform? parent = null) => Obj(name, parent).AddComponent<UiImage>();
        UiText Text(string name, Transform? parent = null) => Obj(name, parent).AddComponent<UiText>();
        ui.pickButton = Obj("pick");
        // Must stay the button's first child, because the tests find the icon with GetChild(0).
        Image("pickIcon", ui.pickButton.Transform);
        ui.weapon01 = Image("weapon01");
        ui.weapon02 = Image("weapon02");
        ui.weapon03 = Image("weapon03");
        ui.armourImage = Image("armour");
        ui.heartImage = Image("heart");
        ui.medicalImage = Image("medical");
        ui.bulletCount01 = Text("bullets01");
        ui.bulletCount02 = Text("bullets02");
        ui.arHp = Text("arHp");
        ui.heartHPText = Text("heartHp");
        ui.medical = Text("medicalCount");
        ui.aimLevel = new UiText?[] { Text("level1", Obj("scope1").Transform), Text("level2", Obj("scope2").Transform) };
        // Thirty separate textures, so a reference comparison shows which index was used. Icon
        // indices in tests must stay below 30.
        ui.Weapons = Enumerable.Range(0, 30).Select(i => (Texture?)new Texture(1, 1, new[] { new Color((byte)i, 0, 0) })).ToArray();
        root.SetActive(true);
        // The pick list starts empty, so the button starts hidden.
        ui.pickButton.SetActive(false);
        return ui;
    }
}
