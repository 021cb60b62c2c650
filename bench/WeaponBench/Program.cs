using System.Globalization;
using Islefall.Bench.Kit;
using Islefall.Content;
using Islefall.Content.Weapons;
using Islefall.Game.Character;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Bench.Weapons;

/// <summary>
/// What firing costs on the weapon range: a headless frame with the assault rifle held on full auto at the wall
/// (marks placed and recycled through the pool) against the same frame with the trigger released, a shot in
/// every frame for the cost of one shot, and how many marks a long burst ever makes.
/// Run with: dotnet run -c Release --project bench/WeaponBench
/// </summary>
internal static class Program
{
    private const int Frames = 1_000;
    private const int Settle = 30;
    private const int RoundCount = 15;

    /// <summary>Goals: holding the trigger adds little to a frame, and one shot is a small part of the 2 ms frame.</summary>
    private const double FullAutoRatio = 1.2;
    private const double ShotMicroseconds = 25;

    private static int Main()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(WeaponRangeScene.SceneName);
        host.Step(120);
        CharacterControl character;
        using (host.MakeCurrent())
        {
            character = host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;
            character.SceneObject.AddComponent<EndlessAmmo>().character = character;
        }
        host.Press(InputButtons.Weapon01);
        host.Step(60);
        using (host.MakeCurrent())
        {
            // Level, no kick, and a little left of the dummy: every shot ends in the wall.
            var orbit = character._camControl!;
            orbit.kickback = 0f;
            orbit.x = -12f;
            orbit.y = 0f;
        }
        host.Step(30);

        // Three sides in turn, each after a short settle: trigger released, held on full auto, and a shot in every
        // frame (no fire-rate wait), whose difference to the released trigger is what one shot costs a frame.
        var weapon = character.currentWeapon;
        var rate = weapon.fireRate;
        long firingBytes = 0, everyFrameBytes = 0;
        var shots = 0;
        double Idle()
        {
            host.Release(InputButtons.Fire);
            host.Step(Settle);
            return Rounds.Seconds(() => host.Step(Frames)) * 1e6 / Frames;
        }
        double Firing(bool everyFrame, ref long bytes)
        {
            weapon.fireRate = everyFrame ? 0f : rate;
            host.Hold(InputButtons.Fire);
            host.Step(Settle);
            var shotsBefore = character.shotsFired;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var us = Rounds.Seconds(() => host.Step(Frames)) * 1e6 / Frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!everyFrame) shots += character.shotsFired - shotsBefore;
            weapon.fireRate = rate;
            return us;
        }
        Report.Header($"WeaponBench: the weapon range, assault rifle at the wall, {Frames} frames a sample, {RoundCount} rounds");
        var sides = Rounds.Alternate(RoundCount, 1,
            ("trigger released", Idle),
            ("full auto", () => Firing(false, ref firingBytes)),
            ("a shot every frame", () => Firing(true, ref everyFrameBytes)));
        var perShot = new Samples("one shot");
        for (var i = 0; i < RoundCount; i++) perShot.Add(sides[2].Values[i] - sides[0].Values[i]);
        var sampled = (RoundCount + 1.0) * Frames;
        var marks = host.FindObjects(o => o.Name == WeaponEffects.BulletHoleName).Count;
        var liveMarks = host.FindObjects(o => o.Name == WeaponEffects.BulletHoleName && o.ActiveSelf).Count;
        host.Release(InputButtons.Fire);
        host.Step(2);

        Report.Line(string.Create(CultureInfo.InvariantCulture, $"  shots per frame on full auto: {shots / sampled:F3}"));
        Report.Figure("frame, trigger released", sides[0], "F1", " µs");
        Report.Figure("frame, full auto", sides[1], "F1", " µs");
        Report.Figure("full auto / released, round by round", Samples.Ratio(sides[1], sides[0], "ratio"), "F2", "x", Goal.Within(FullAutoRatio));
        Report.Figure("frame, a shot every frame", sides[2], "F1", " µs");
        Report.Figure("one shot (ray, flash, tracer, mark)", perShot, "F1", " µs", Goal.Below(ShotMicroseconds, " µs"));
        Report.Value("allocated per frame on full auto", firingBytes / sampled, "F0", " bytes");
        Report.Value("allocated per frame, shot every frame", everyFrameBytes / sampled, "F0", " bytes");
        Report.Line($"  bullet holes ever made: {marks}, showing at the end: {liveMarks} (the pool reuses them)");
        Report.Footer();
        return 0;
    }
}

/// <summary>Keeps the weapon in hand loaded, so the burst never stops for a reload.</summary>
internal sealed class EndlessAmmo : Component
{
    public CharacterControl? character;

    protected override void Update()
    {
        var w = character?.currentWeapon;
        if (w != null && w.clipSize > 0) w.magazine = w.clipSize;
    }
}
