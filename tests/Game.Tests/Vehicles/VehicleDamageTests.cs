/*
 * Checks what happens to vehicles and the people around them: damage and explosion, the driver's
 * warning, running bots over, and poison for riders who leave the zone. Each test builds a
 * VehicleFixture, places a vehicle and steps the host before anyone is seated. It then calls
 * TakeDamage or RunOver directly, or moves the mount, instead of driving. Results are read back
 * from the character, the HUD, the fixture's explosion count or the bot that was hit.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Vehicles;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Vehicles;

public class VehicleDamageTests
{
    /// <summary>
    /// Armour of 200 saves the driver of a car but not the rider of a bike, so the outcome depends
    /// on the kind of vehicle as well as the armour.
    /// </summary>
    [Theory]
    [InlineData("car", 0f, false)]
    [InlineData("car", 200f, true)]
    [InlineData("bike", 200f, false)]
    public void Ten_thousand_damage_explodes_the_vehicle_once_and_throws_the_driver_off(string kind, float armour, bool survives)
    {
        using var f = new VehicleFixture();
        f.Inner.Land();
        TransportationBase v = kind == "car" ? f.Car(new Vector3(0f, 0f, 6f)) : f.Bike(new Vector3(0f, 0f, 6f));
        f.Host.Step(1);
        f.Character.armour = armour;
        if (v is CarControll car) f.Seat(car);
        else
        {
            f.Character.currBike = v.SceneObject;
            f.Character.curBikeControl = v;
            ((BikeControl)v).GetOnBike(f.Character);
        }
        // The controller is switched off and the character parented by hand, so the later checks
        // on Parent and Enabled can only pass if the explosion undoes both.
        f.Character._charCtrl!.Enabled = false;
        f.Character.Transform.SetParent(v.Transform);
        // One blow comes as a message with an int and one as a direct call with a float. Either
        // exceeds the 600 or 300 hit points set by the fixture, so the second lands on a wreck and
        // must not explode it again.
        v.SceneObject.SendMessage(MessageNames.TakeDamage, 10000);
        v.TakeDamage(10000f);
        f.Host.Step(2);
        Assert.Equal(1, f.Explosions);
        Assert.True(v.IsDestroyed);
        Assert.Null(f.Character.Transform.Parent);
        Assert.Equal(survives, f.Character.alive);
        Assert.False(f.Character.driving);
        Assert.Null(f.Character.currCar);
        Assert.Null(f.Character.currBike);
        Assert.Equal(survives, f.Character._charCtrl.Enabled);
    }

    [Fact]
    public void Damage_below_half_warns_only_the_driver_and_fills_the_bar()
    {
        using var f = new VehicleFixture();
        var hud = HudForTest(f.Host);
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(1);
        // With nobody seated, 350 off 600 leaves 250, already under half, yet no warning shows.
        // The next 10 leaves 240 with a driver aboard, so the warning appears and the bar reads
        // 0.4.
        car.TakeDamage(350f);
        Assert.False(hud.dangerous!.SceneObject.ActiveSelf);
        f.Seat(car);
        car.TakeDamage(10f);
        Assert.True(hud.dangerous.SceneObject.ActiveSelf);
        Assert.Equal(240f / 600f, hud.carHP!.FillAmount, 3);
        Assert.Equal(0, f.Explosions);
    }

    [Theory]
    [InlineData(0.66f, false)]
    [InlineData(0.7f, true)]
    public void A_bot_is_run_over_only_above_two_thirds_of_full_speed(float share, bool hit)
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(1);
        f.Seat(car);
        var bot = f.Host.CreateObject("Bot");
        bot.Tag = GameTags.Enemy;
        var receiver = bot.AddComponent<BotReceiver>();
        // Full speed is the 20 set by the fixture, so the shares give 13.2 and 14, either side of
        // two thirds at about 13.33.
        car.realSpeed = share * car.moveSpeed;
        Assert.Equal(hit, car.RunOver(bot));
        Assert.Equal(hit ? new[] { TransportationBase.RunOverDamage } : Array.Empty<float>(), receiver.Damage);
        Assert.Equal(hit ? f.Character.SceneObject : null, receiver.HurtTarget);
        // The hit arrives through the TakeDamage overload that names the attacker, not through
        // OnHit, so no package is recorded.
        Assert.Empty(receiver.Packages);
    }

    [Fact]
    public void An_offline_bot_run_over_dies_with_the_kill_credited_to_the_driver()
    {
        using var f = new VehicleFixture();
        var car = f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(1);
        f.Seat(car);
        var o = f.Host.CreateObject("Bot");
        o.Tag = GameTags.Enemy;
        // The bot stays inactive for the whole test and no step follows the hit, so its death has
        // to come from the RunOver call itself.
        o.SetActive(false);
        var bot = o.AddComponent<Enemy>();
        bot.hp = 100f;
        car.realSpeed = car.moveSpeed;
        Assert.True(car.RunOver(o));
        Assert.Same(f.Character.SceneObject, bot.hurtTarget);
        Assert.Equal(EnemyState.Death, bot.m_state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_or_horse_crossing_the_zone_rim_arms_its_riders_poison(bool horse)
    {
        using var f = new VehicleFixture();
        var zone = f.Host.CreateObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        // Centred on the origin, the zone reaches 20 units each way along x and z: the mount
        // starts inside at z 6 and is later moved outside to z 60.
        box.Size = new Vector3(40f, 20f, 40f);
        box.IsTrigger = true;
        zone.AddComponent<DuQuanTrigger>().damage = 7f;
        Component mount = horse ? f.Horse(new Vector3(0f, 0f, 6f)) : f.Car(new Vector3(0f, 0f, 6f));
        f.Host.Step(30);
        if (mount is CarControll car)
        {
            f.Seat(car);
            car.SetIsIK();
        }
        else ((HorseControl)mount)._charCon = f.Character;
        f.Host.Step(2);
        Assert.Equal(DuQuanTrigger.InsideTimer, f.Character.posionTimer);
        mount.Transform.Position = new Vector3(0f, 0f, 60f);
        f.Host.Step(3);
        // An upper bound rather than an exact value leaves room for the timer to count down during
        // the three steps.
        Assert.True(f.Character.posionTimer <= DuQuanTrigger.OutsideTimer);
        Assert.Equal(7f, f.Character.posionDamage);
    }

    /// <summary>
    /// Builds the HUD inactive and activates it once its references are set. The warning starts
    /// hidden, so finding it active later means that damage turned it on.
    /// </summary>
    private static GamingUI HudForTest(GameHost host)
    {
        var o = host.CreateObject("Hud");
        o.SetActive(false);
        var hud = o.AddComponent<GamingUI>();
        var danger = host.CreateObject("Danger", o.Transform);
        hud.dangerous = danger.AddComponent<UiText>();
        danger.SetActive(false);
        hud.carHP = host.CreateObject("Bar", o.Transform).AddComponent<UiImage>();
        o.SetActive(true);
        return hud;
    }
}
