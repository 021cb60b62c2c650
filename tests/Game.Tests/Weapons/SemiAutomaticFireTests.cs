using Islefall.Game.Weapons;
using Islefall.Platform.Input;

namespace Islefall.Game.Tests.Weapons;

/// <summary>One round per press for the semi-automatic weapons; a short click is never two shots.</summary>
public class SemiAutomaticFireTests
{
    [Theory]
    // weapon, frames each press is held, frames between presses, presses -> shots
    [InlineData(WeaponCatalog.HandgunName, 24, 12, 4, 4)]   // a 0.4 s click outlasts the 0.3 s rate: still one shot each
    [InlineData(WeaponCatalog.HandgunName, 1, 30, 3, 3)]    // one-frame taps
    [InlineData(WeaponCatalog.MarksmanRifleName, 40, 20, 2, 2)]
    [InlineData(WeaponCatalog.SmgName, 24, 12, 2, 10)]      // automatic: a 0.4 s press is five rounds
    public void Each_press_fires_once_unless_the_weapon_is_automatic(string weapon, int holdFrames, int gapFrames, int presses, int shots)
    {
        using var f = new WeaponFixture();
        var w = f.Give(WeaponCatalog.Find(weapon)!, 0, 30, 40);
        f.Draw(0);
        var magazine = w.magazine;
        for (var i = 0; i < presses; i++)
        {
            f.Host.Hold(InputButtons.Fire);
            f.Host.Step(holdFrames);
            f.Host.Release(InputButtons.Fire);
            f.Host.Step(gapFrames);
        }
        Assert.Equal(shots, f.Character.shotsFired);
        Assert.Equal(magazine - shots, w.magazine);
    }

    [Fact]
    public void A_press_while_the_rate_clock_runs_fires_when_it_allows_if_still_held()
    {
        using var f = new WeaponFixture();
        f.Give(WeaponCatalog.Handgun, 0, 7, 40);
        f.Draw(0);
        f.Fire(2);
        Assert.Equal(1, f.Character.shotsFired);
        // Pressed again 3 frames after the first shot, well inside the handgun's 0.3 s: the shot waits for the clock.
        f.Fire(30);
        Assert.Equal(2, f.Character.shotsFired);
    }

    [Theory]
    [InlineData(WeaponCatalog.HandgunName, true)]
    [InlineData(WeaponCatalog.ShotgunName, true)]
    [InlineData(WeaponCatalog.MarksmanRifleName, true)]
    [InlineData(WeaponCatalog.SniperRifleName, true)]
    [InlineData(WeaponCatalog.RocketLauncherName, true)]
    [InlineData(WeaponCatalog.SmgName, false)]
    [InlineData(WeaponCatalog.AssaultRifleName, false)]
    [InlineData(WeaponCatalog.AxeName, false)]
    public void The_catalog_marks_which_weapons_are_semi_automatic(string weapon, bool semi)
    {
        var info = new WeaponInfo();
        WeaponCatalog.Find(weapon)!.ApplyTo(info);
        Assert.Equal(semi, info.semiAutomatic);
    }
}
