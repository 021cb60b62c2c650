/*
 * Covers the character's list of ground items in reach and the HUD pick button that goes with it.
 * Three tests work through physics: an item is created beside the character or moved away, the
 * host is stepped, and the list and button are read back. The last test calls AddPickList and
 * RemovePickList directly, on items too far off for a trigger to interfere. Each test makes the
 * fixture's host current before it creates or moves anything.
 */
using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Loot;

public class PickListTests
{
    [Fact]
    public void Walking_into_an_item_lists_it_and_Pick_takes_it_into_the_slot()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var rifle = f.Item("AssaultRifle", id: 5, magazine: 30, reserve: 60, at: new Vector3(0f, 0.5f, 0f));
        // Overrides the 7 that the fixture gives its items, so the icon check below can only match
        // this rifle.
        rifle.spriteIndex = 4;
        f.Host.Step(2);

        Assert.Equal(new[] { rifle }, f.Character.pickItemList);
        Assert.True(f.Hud.pickButton!.ActiveSelf);
        Assert.Same(f.Hud.Weapons[4], f.Hud.pickButton.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!.Texture);

        f.Host.Press(InputButtons.Pick);
        f.Host.Step(2);
        Assert.Equal("AssaultRifle", f.Character.backpackWeapons[0].weaponName);
        Assert.Empty(f.Character.pickItemList);
        Assert.False(f.Hud.pickButton.ActiveSelf);
        Assert.False(SceneObject.Exists(rifle.SceneObject));
    }

    [Fact]
    public void Walking_out_of_the_item_takes_it_off_the_list()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var kit = f.Item(WeaponData.MedicalName, at: new Vector3(0f, 0.5f, 0f));
        f.Host.Step(2);
        Assert.Single(f.Character.pickItemList);
        // Forty units is far outside the item's trigger radius of 1.
        kit.Transform.Position = new Vector3(40f, 0f, 0f);
        f.Host.Step(2);
        Assert.Empty(f.Character.pickItemList);
        Assert.False(f.Hud.pickButton!.ActiveSelf);
    }

    [Fact]
    public void A_first_item_taken_by_someone_else_hides_the_button_though_a_second_is_listed_until_it_is_entered_again()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var first = f.Item(WeaponData.MedicalName, at: new Vector3(0f, 0.5f, 0f));
        f.Host.Step(2);
        // Created only after the first item is listed, which fixes the order of the two entries.
        var second = f.Item(WeaponData.ArmourName, level: 1, points: 100f, at: new Vector3(0.5f, 0.5f, 0f));
        f.Host.Step(2);
        Assert.Equal(new[] { first, second }, f.Character.pickItemList);

        first.DestroyThisThing();
        f.Host.Step(2);
        Assert.Equal(new[] { second }, f.Character.pickItemList);
        // A filled list does not imply a visible button: the remaining item must be entered again
        // to show it.
        Assert.False(f.Hud.pickButton!.ActiveSelf);

        // The step between the two moves lets the exit register, so that coming back counts as a
        // new entry.
        second.Transform.Position = new Vector3(40f, 0f, 0f);
        f.Host.Step(2);
        second.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        f.Host.Step(2);
        Assert.True(f.Hud.pickButton.ActiveSelf);
        Assert.Equal(new[] { second }, f.Character.pickItemList);
    }

    [Fact]
    public void An_item_is_listed_once_and_the_first_listed_item_keeps_the_button_icon()
    {
        using var f = new PickupFixture();
        using var _ = f.Host.MakeCurrent();
        var a = f.Item(WeaponData.MedicalName);
        a.spriteIndex = 14;
        var b = f.Item(WeaponData.MedicalName);
        b.spriteIndex = 20;
        f.Character.AddPickList(a);
        f.Character.AddPickList(b);
        // Adding an item that is already listed changes neither the count nor the order.
        f.Character.AddPickList(a);
        Assert.Equal(new[] { a, b }, f.Character.pickItemList);
        Assert.Same(f.Hud.Weapons[14], f.Hud.pickButton!.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!.Texture);
        // Item b is still listed, so the button stays; on this path it goes only with the last
        // entry.
        f.Character.RemovePickList(a);
        Assert.True(f.Hud.pickButton.ActiveSelf);
        f.Character.RemovePickList(b);
        Assert.False(f.Hud.pickButton.ActiveSelf);
    }
}
