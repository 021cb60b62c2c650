/*
 * Pins down what PickItem does with each kind of ground item: firearms, melee weapons, ammunition,
 * armour, helmets, scopes and medical kits. The tests share one pattern: fill slots or gear fields
 * through the fixture, pick an item directly instead of walking into it, then compare slots,
 * counts, drops, draws and HUD. The private Carry turns the compact strings of the tables into
 * fixture calls. The last test calls the drop methods on their own, without a pick.
 */
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Game.Tests.Hud;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Loot;

public class PickupRuleTests
{
    /// <summary>
    /// Weapon picks. Carried: "name:magazine/reserve" per slot ("" empty); inHand: the slot drawn (−1 none);
    /// item: name, id, magazine, reserve, ammo-only; then the slots and reserves afterwards, the drop as
    /// "path:reserve/magazine" ("" none), whether the item is gone and which slot was drawn (−1 none).
    /// </summary>
    public sealed record WeaponCase(string Slot0, string Slot1, string Slot2, int InHand, string Item, byte Id, int Magazine, int Reserve, bool AmmoOnly,
        string After0, string After1, int Reserve0, int Reserve1, string Drop, bool Consumed, int Drawn)
    {
        /// <summary>
        /// The text that stands for a row in test output. It leaves out the item's counts and the
        /// ammunition-only flag, so rows that differ only there have to be told apart in the table.
        /// </summary>
        public override string ToString() => $"{Slot0}|{Slot1}|{Slot2} hand {InHand} + {Item}";
    }

    /// <summary>
    /// Passes its arguments on in the record's order, so a column added to WeaponCase has to be
    /// added here at the same position.
    /// </summary>
    private static WeaponCase Row(string slot0, string slot1, string slot2, int inHand, string item, byte id, int magazine, int reserve, bool ammoOnly,
        string after0, string after1, int reserve0, int reserve1, string drop, bool consumed, int drawn) =>
        new(slot0, slot1, slot2, inHand, item, id, magazine, reserve, ammoOnly, after0, after1, reserve0, reserve1, drop, consumed, drawn);

    /// <summary>
    /// Carried weapons are written magazine first, drops reserve first: "SMG:12/34" in the slot is
    /// expected on the ground as "SMG:34/12". Reserve0 and Reserve1 are reserves only; for instance
    /// a carried 60 plus the item's 40 gives 100, and the item's magazine of 25 is not added.
    /// </summary>
    public static TheoryData<WeaponCase> WeaponCases => new()
    {
        // Same name: only the reserve grows; the item's magazine is lost.
        Row("AssaultRifle:30/60", "", "", -1, "AssaultRifle", 5, 25, 40, false, "AssaultRifle", "", 100, 0, "", true, -1),
        Row("SMG:10/0", "AssaultRifle:30/5", "", 0, "AssaultRifle", 5, 30, 40, false, "SMG", "AssaultRifle", 0, 45, "", true, -1),
        // Empty slots fill in order with the item's own counts.
        Row("", "", "", -1, "AssaultRifle", 5, 30, 60, false, "AssaultRifle", "", 60, 0, "", true, -1),
        Row("AssaultRifle:30/60", "", "", -1, "SMG", 6, 20, 40, false, "AssaultRifle", "SMG", 60, 40, "", true, -1),
        // Both full with a firearm in hand: the slot in hand is exchanged, its weapon dropped with its counts, and drawn.
        Row("AssaultRifle:30/60", "SMG:12/34", "", 1, "MarksmanRifle", 5, 20, 40, false, "AssaultRifle", "MarksmanRifle", 60, 40, "GameProps/Weapons/SMG:34/12", true, 1),
        Row("AssaultRifle:7/8", "SMG:12/34", "", 0, "MarksmanRifle", 5, 20, 40, false, "MarksmanRifle", "SMG", 40, 34, "GameProps/Weapons/AssaultRifle:8/7", true, 0),
        // Both full with the melee weapon in hand: slot 0 is exchanged and nothing is drawn.
        Row("AssaultRifle:30/60", "SMG:12/34", "Axe:0/0", 2, "MarksmanRifle", 5, 20, 40, false, "MarksmanRifle", "SMG", 40, 34, "GameProps/Weapons/AssaultRifle:60/30", true, -1),
        // An ammunition-only weapon item tops up a carried one of its name and is never taken into a slot.
        Row("AssaultRifle:30/60", "", "", -1, "AssaultRifle", 5, 0, 30, true, "AssaultRifle", "", 90, 0, "", true, -1),
        Row("", "", "", -1, "AssaultRifle", 5, 0, 30, true, "", "", 0, 0, "", false, -1),
        Row("AssaultRifle:30/60", "SMG:12/34", "", 1, "MarksmanRifle", 5, 0, 30, true, "AssaultRifle", "SMG", 60, 34, "", false, -1),
    };

    [Theory]
    [MemberData(nameof(WeaponCases))]
    public void Firearm_picks_follow_the_slot_rules(WeaponCase row)
    {
        var (slot0, slot1, slot2, inHand, item, id, magazine, reserve, ammoOnly) = (row.Slot0, row.Slot1, row.Slot2, row.InHand, row.Item, row.Id, row.Magazine, row.Reserve, row.AmmoOnly);
        var (after0, after1, reserve0, reserve1, drop, consumed, drawn) = (row.After0, row.After1, row.Reserve0, row.Reserve1, row.Drop, row.Consumed, row.Drawn);
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        Carry(f, 0, slot0);
        Carry(f, 1, slot1);
        Carry(f, 2, slot2);
        // Without this call the character has nothing in hand, which is the −1 of the table.
        if (inHand >= 0) f.Hold(inHand);
        var ground = f.Item(item, id: id, magazine: magazine, reserve: reserve, bulletBox: ammoOnly);

        f.Character.PickItem(ground);
        f.Host.Step();

        // An empty slot is a WeaponInfo with an empty name and no reserve rather than null, so all
        // rows can be compared the same way.
        Assert.Equal(after0, f.Character.backpackWeapons[0].weaponName);
        Assert.Equal(after1, f.Character.backpackWeapons[1].weaponName);
        Assert.Equal(reserve0, f.Character.backpackWeapons[0].totalAmmo);
        Assert.Equal(reserve1, f.Character.backpackWeapons[1].totalAmmo);
        // A consumed item may be destroyed or merely inactive; either counts as gone. An item left
        // behind must both exist and be active.
        Assert.Equal(!consumed, SceneObject.Exists(ground.SceneObject) && ground.SceneObject.ActiveSelf);
        var dropped = f.Dropped(ground).Select(o => o.GetComponent<WeaponData>()!).ToList();
        if (drop == "") Assert.Empty(dropped);
        else
        {
            // Exactly one drop is allowed, so a stray scope or second weapon would fail the row.
            var d = Assert.Single(dropped);
            Assert.Equal(drop, "GameProps/Weapons/" + d.SceneObject.Name + ":" + d.bulletCount + "/" + d.useBullet);
            AssertAtFeet(f, d.Transform.Position);
        }
        // Compares the whole list, so drawing the right slot twice fails as well.
        Assert.Equal(drawn < 0 ? Array.Empty<int>() : new[] { drawn }, f.Draws.Rifles);
    }

    [Fact]
    public void A_new_weapon_shows_its_model_on_the_holster_hides_the_old_one_and_fills_the_slot_icon()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var old = f.Carry(0, "AssaultRifle", 30, 60);
        // With slot 1 filled too, no firearm slot is free, and as nothing is in hand the handgun
        // replaces the rifle in slot 0.
        f.Carry(1, "SMG", 10, 10);
        // An active AimPoint is what marks a scope as fitted. The level is not set here, and the
        // scope expected on the ground is the 2X.
        old.AimPoint!.SetActive(true);
        var ground = f.Item("Handgun", id: 3, magazine: 15, reserve: 30);
        ground.spriteIndex = 11;
        // No host step follows, so the slot, models, HUD and drops must all be up to date when
        // PickItem returns.
        f.Character.PickItem(ground);

        var handgun = f.Carried("Handgun");
        Assert.Same(handgun, f.Character.backpackWeapons[0]);
        Assert.True(handgun.weaponTransform!.ActiveSelf);
        Assert.Equal(f.Character.handGunHolster, handgun.weaponTransform.Transform.Parent);
        Assert.False(old.weaponTransform!.ActiveSelf);
        Assert.False(old.AimPoint.ActiveSelf);
        Assert.Same(f.Hud.Weapons[11], f.Hud.weapon01!.Texture);
        // The HUD shows the magazine first, then the reserve, both taken from the item.
        Assert.Equal("15/30", f.Hud.bulletCount01!.Text);
        // The fitted scope came off with the rifle.
        Assert.Contains(f.Dropped(ground), o => o.Name == "Aimpoint2X");
    }

    /// <summary>
    /// In drawnWhenHeld, 0 means that one axe draw is expected if a melee weapon was in hand, and
    /// −1 means none. Axe plus Knife drops the Axe and draws once; an empty slot plus Axe draws
    /// nothing although its row says 0, because nothing was held; Axe plus Axe changes nothing in
    /// the slot.
    /// </summary>
    [Theory]
    [InlineData("", "Axe", "Axe", "", 0)]
    [InlineData("Axe", "Knife", "Knife", "Axe", 0)]
    [InlineData("Axe", "Axe", "Axe", "", -1)]
    public void Melee_weapons_replace_the_carried_one_unless_it_is_the_same(string carried, string item, string after, string dropped, int drawnWhenHeld)
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        Carry(f, 2, carried);
        if (carried != "") f.Hold(2);
        var ground = f.Item(item, id: 0);
        f.Character.PickItem(ground);
        f.Host.Step();

        Assert.Equal(after, f.Character.backpackWeapons[2].weaponName);
        Assert.Equal(dropped == "" ? Array.Empty<string>() : new[] { dropped }, f.Dropped(ground).Select(o => o.Name).ToArray());
        Assert.Equal(drawnWhenHeld == 0 && carried != "" ? 1 : 0, f.Draws.Axes);
        // Only an exchange is checked for the holster; a first melee weapon or a repeated one
        // skips this.
        if (carried != "" && after != carried) Assert.Equal(f.Character.axeHolster, f.Carried(after).weaponTransform!.Transform.Parent);
    }

    /// <summary>Ammunition boxes: carried "name:reserve" in slots 0 and 1, the slot in hand, the box's type and second type, and the reserves after.</summary>
    [Theory]
    [InlineData("SMG:10", "AssaultRifle:10", -1, 5, 5, 10, 40, true)]      // first slot of the box's type
    [InlineData("Handgun:10", "", -1, 5, 5, 40, 0, true)]                  // a handgun takes rifle ammunition
    [InlineData("AssaultRifle:10", "SMG:10", 1, 5, 6, 10, 40, true)]       // the weapon in hand is fed by the second type
    [InlineData("SMG:10", "", -1, 2, 2, 10, 0, false)]                     // fits nothing: stays on the ground
    [InlineData("", "", -1, 5, 5, 0, 0, false)]                            // an empty slot takes no ammunition
    public void Ammunition_boxes_feed_the_weapon_of_their_type(string slot0, string slot1, int inHand, byte type, sbyte second, int reserve0, int reserve1, bool consumed)
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        Carry(f, 0, slot0);
        Carry(f, 1, slot1);
        if (inHand >= 0) f.Hold(inHand);
        // The box's type travels in weaponID and its second type in weaponLevel. With types 5 and
        // 6 and an SMG (type 6) in hand, the SMG goes from 10 to 40, while the AssaultRifle (type
        // 5) in slot 0 stays at 10.
        var box = f.Item(WeaponData.BulletBoxName, level: second, id: type, reserve: 30);
        f.Character.PickItem(box);

        Assert.Equal(reserve0, f.Character.backpackWeapons[0].totalAmmo);
        Assert.Equal(reserve1, f.Character.backpackWeapons[1].totalAmmo);
        // Read without a step in between, so a used box must already be inactive when PickItem
        // returns.
        Assert.Equal(consumed, !box.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Armour and helmets: worn level and points, then the item's level and points, then the points and
    /// capacity worn afterwards and the piece left on the ground ("" none).
    /// </summary>
    [Theory]
    [InlineData(false, 1, 40f, 2, 150f, 150f, 200f, "Armour1", 40f, 2)]
    [InlineData(false, 0, 0f, 1, 100f, 100f, 100f, "", 0f, 1)]
    [InlineData(false, 2, 80f, 3, 300f, 300f, 300f, "Armour2", 80f, 3)]
    [InlineData(false, 1, 50f, 5, 70f, 70f, 100f, "Armour1", 50f, -1)]
    [InlineData(true, 1, 40f, 2, 150f, 150f, 200f, "Helmet1", 40f, 9)]
    [InlineData(true, 0, 0f, 3, 250f, 250f, 300f, "", 0f, 10)]
    [InlineData(true, 3, 10f, 1, 100f, 100f, 100f, "Helmet3", 10f, 8)]
    public void Armour_and_helmets_are_exchanged_and_the_old_piece_keeps_its_points(bool helmet, int wornLevel, float wornPoints, int level, float points,
        float after, float capacity, string dropped, float droppedPoints, int icon)
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var c = f.Character;
        // A worn piece starts with a capacity of 100 per level, so level 2 gives 200.
        var startCapacity = wornLevel * 100f;
        // Helmets are kept in the heart fields and body armour in the armour fields; both are set
        // as level, points, capacity.
        if (helmet) (c.heartLevelNum, c.heart, c.heartMaxHP) = ((sbyte)wornLevel, wornPoints, startCapacity);
        else (c.armourLevelNum, c.armour, c.armourMaxHP) = ((sbyte)wornLevel, wornPoints, startCapacity);
        var item = f.Item(helmet ? WeaponData.HeartName : WeaponData.ArmourName, level: (sbyte)level, points: points);

        c.PickItem(item);
        f.Host.Step();

        Assert.Equal(after, helmet ? c.heart : c.armour);
        // Levels 1 to 3 expect 100, 200 and 300. In the level 5 row the capacity stays at the 100
        // of the level 1 piece worn before, while level 5 and its 70 points are still stored.
        Assert.Equal(capacity, helmet ? c.heartMaxHP : c.armourMaxHP);
        Assert.Equal(level, helmet ? c.heartLevelNum : c.armourLevelNum);
        Assert.False(SceneObject.Exists(item.SceneObject) && item.SceneObject.ActiveSelf);
        var ground = f.Dropped(item);
        if (dropped == "") Assert.Empty(ground);
        else
        {
            var piece = Assert.Single(ground);
            Assert.Equal(dropped, piece.Name);
            // The dropped piece carries the points it had when worn, so damage is neither repaired
            // nor lost by an exchange.
            Assert.Equal(droppedPoints, piece.GetComponent<WeaponData>()!.propHP);
            AssertAtFeet(f, piece.Transform.Position);
        }
        var worn = helmet ? c.heartObj : c.armourObj;
        // Just the model of the worn level is active; for level 5 no index matches, so all three
        // must be off.
        Assert.Equal(Enumerable.Range(1, 3).Select(l => l == level).ToArray(), worn.Select(o => o.ActiveSelf).ToArray());
        var image = helmet ? f.Hud.heartImage! : f.Hud.armourImage!;
        // Armour icons have the index of their level, and helmet icons that of the level plus 7,
        // so a level 2 helmet shows 9. An icon of −1 means that the image never received a
        // texture.
        if (icon >= 0) Assert.Same(f.Hud.Weapons[icon], image.Texture);
        else Assert.Null(image.Texture);
        Assert.Equal(HudFixture.Plain(helmet ? f.Hud.heartHPText : f.Hud.arHp), GamingUI.Number(after) + "/" + GamingUI.Number(capacity));
    }

    /// <summary>Scopes: the rifles carried, the slot in hand, the fitted level (−1 none), the item's level, and the slot fitted and the scope dropped.</summary>
    [Theory]
    [InlineData("AssaultRifle", "MarksmanRifle", 1, -1, 1, 1, "")]
    [InlineData("AssaultRifle", "MarksmanRifle", 0, 0, 1, 0, "Aimpoint2X")]   // 2× fitted, 4× picked: the 2× comes off
    [InlineData("SMG", "MarksmanRifle", 0, -1, 2, 1, "")]                    // not in hand: the first scope-taking rifle
    [InlineData("AssaultRifle", "", -1, 3, 2, 0, "Aimpoint2X")]               // an 8× comes off as a 2× item
    [InlineData("AssaultRifle", "", -1, 1, 0, 0, "Aimpoint4X")]
    [InlineData("SMG", "Handgun", 0, -1, 1, -1, "")]                         // nothing takes a scope: left on the ground
    public void Scopes_go_on_a_rifle_that_takes_them(string slot0, string slot1, int inHand, int fitted, int level, int fittedSlot, string dropped)
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        Carry(f, 0, slot0);
        Carry(f, 1, slot1);
        if (inHand >= 0) f.Hold(inHand);
        // The slot prepared here is also the one expected to hold the new scope, so a row with a
        // fitted level needs a fittedSlot of 0 or more.
        if (fitted >= 0)
        {
            var target = f.Character.backpackWeapons[fittedSlot];
            // Levels count from 0: 0 is the 2X, 1 the 4X, 2 the 6X and 3 the 8X. The level alone
            // is not enough; the AimPoint must be active as well for the scope to count as fitted.
            target.AimPointLevel = fitted;
            target.AimPoint!.SetActive(true);
        }
        var scope = f.Item(WeaponData.AimPointName, level: (sbyte)level);
        f.Character.PickItem(scope);
        f.Host.Step();

        if (fittedSlot < 0)
        {
            Assert.True(scope.SceneObject.ActiveSelf);
            // AimPoint is null on weapons that take no scope, which counts as nothing fitted.
            Assert.All(f.Character.backpackWeapons, w => Assert.False(w.AimPoint?.ActiveSelf ?? false));
        }
        else
        {
            var w = f.Character.backpackWeapons[fittedSlot];
            // The new level replaces the old one even when it is lower, as in the row where a 2X
            // is picked over a 4X.
            Assert.Equal(level, w.AimPointLevel);
            Assert.True(w.AimPoint!.ActiveSelf);
            Assert.False(scope.SceneObject.ActiveSelf);
        }
        Assert.Equal(dropped == "" ? Array.Empty<string>() : new[] { dropped }, f.Dropped(scope).Select(o => o.Name).ToArray());
    }

    [Fact]
    public void A_medical_kit_adds_one_to_the_count_and_shows_the_kit_icon()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        f.Character.medicalCount = 2;
        var kit = f.Item(WeaponData.MedicalName);
        f.Character.PickItem(kit);
        Assert.Equal(3, f.Character.medicalCount);
        Assert.Equal("3", f.Hud.medical!.Text);
        // The icon comes from the constant, not from the item, whose own spriteIndex is 7 here.
        Assert.Same(f.Hud.Weapons[CharacterControl.MedicalIcon], f.Hud.medicalImage!.Texture);
        Assert.False(kit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Dropping_a_weapon_by_name_stores_the_reserve_and_the_magazine_each_in_its_own_count()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var at = new System.Numerics.Vector3(3f, 0f, 4f);
        // Two different counts are used, 12 and 40, so that swapping them cannot go unnoticed. The
        // tuple below lists the reserve first.
        var item = f.Character.PlayerDropItem("SMG", at, magazine: 12, reserve: 40)!.GetComponent<WeaponData>()!;
        Assert.Equal((40, 12), (item.bulletCount, item.useBullet));
        Assert.Equal(at, item.Transform.Position);
        // An empty name drops nothing and gives null instead of throwing.
        Assert.Null(f.Character.PlayerDropItem("", at, 1, 1));
        Assert.Equal("Aimpoint6X", f.Character.PlayerDropAimPoint(at, 2)!.Name);
        // Level 3 has no drop of its own here, so the 2X that comes off in place of an 8X in the
        // scope test is not what this call returns for level 3.
        Assert.Null(f.Character.PlayerDropAimPoint(at, 3));
    }

    /// <summary>
    /// Allows a distance of a thousandth of a unit, enough for rounding but not for a drop placed
    /// beside the character.
    /// </summary>
    private static void AssertAtFeet(PickupFixture f, System.Numerics.Vector3 at) =>
        Assert.True(System.Numerics.Vector3.Distance(f.Character.Transform.Position, at) < 1e-3f, $"dropped at {at}, not at the character's feet");

    /// <summary>
    /// Turns "name:magazine/reserve" into a filled slot. "SMG:12/34" gives magazine 12 and reserve
    /// 34, "SMG:10" gives magazine 0 and reserve 10, and a bare "Axe" gives 0 for both. An empty
    /// string leaves the slot as the fixture made it.
    /// </summary>
    private static void Carry(PickupFixture f, int slot, string carried)
    {
        if (carried == "") return;
        var parts = carried.Split(':');
        var counts = (parts.Length > 1 ? parts[1] : "0").Split('/');
        var magazine = counts.Length == 2 ? int.Parse(counts[0]) : 0;
        // The reserve is the last part in both forms, with or without a magazine before it.
        var reserve = int.Parse(counts[^1]);
        f.Carry(slot, parts[0], magazine, reserve);
    }
}
