using System.Diagnostics;
using System.Globalization;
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
    private const int Frames = 3_000;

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

        // Rounds alternate between the trigger released and held, after a warm-up of each.
        var idleRuns = new List<double>();
        var firingRuns = new List<double>();
        long allocated = 0;
        var shots = 0;
        for (var round = -1; round < 7; round++)
        {
            host.Release(InputButtons.Fire);
            host.Step(30);
            var idleRun = Seconds(() => host.Step(Frames));
            host.Hold(InputButtons.Fire);
            host.Step(30);
            var shotsBefore = character.shotsFired;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var firingRun = Seconds(() => host.Step(Frames));
            if (round < 0) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            shots += character.shotsFired - shotsBefore;
            idleRuns.Add(idleRun);
            firingRuns.Add(firingRun);
        }
        var idle = Median(idleRuns) / Frames * 1e6;
        var firing = Median(firingRuns) / Frames * 1e6;
        var framesAllocated = allocated / (7.0 * Frames);
        var shotsPerFrame = shots / (7.0 * Frames);
        var marks = host.FindObjects(o => o.Name == WeaponEffects.BulletHoleName).Count;
        var liveMarks = host.FindObjects(o => o.Name == WeaponEffects.BulletHoleName && o.ActiveSelf).Count;
        host.Release(InputButtons.Fire);
        host.Step(2);

        // A shot every frame: the difference to the released trigger is what one shot costs a frame.
        var rate = character.currentWeapon.fireRate;
        character.currentWeapon.fireRate = 0f;
        host.Hold(InputButtons.Fire);
        host.Step(200);
        var everyFrameBefore = GC.GetAllocatedBytesForCurrentThread();
        var everyFrame = Median(() => Seconds(() => host.Step(Frames))) / Frames * 1e6;
        var shotAllocated = (GC.GetAllocatedBytesForCurrentThread() - everyFrameBefore) / (7.0 * Frames);
        character.currentWeapon.fireRate = rate;
        var perShot = everyFrame - idle;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {Frames} x 7 runs; shots per frame while firing: {shotsPerFrame:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame, trigger released: {idle,8:F1} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame, full auto:        {firing,8:F1} µs ({firing / idle:F2}x)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per frame:     {framesAllocated,8:F0} bytes while firing"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame, a shot every frame: {everyFrame,6:F1} µs: one shot (ray, flash, tracer, mark) {perShot:F1} µs, {shotAllocated:F0} bytes a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bullet holes ever made: {marks}, showing at the end of the burst: {liveMarks}"));
        return 0;
    }

    private static double Seconds(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalSeconds;
    }

    private static double Median(Func<double> sample) => Median(Enumerable.Range(0, 7).Select(_ => sample()).ToList());

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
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
