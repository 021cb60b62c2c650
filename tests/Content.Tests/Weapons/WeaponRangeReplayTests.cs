/*
 * Plays a recorded session on the weapon range twice and checks both what happened and that it
 * repeats exactly. Play steps a fresh host through the file and collects hits, ammunition texts,
 * bullet holes, muzzle flashes, errors and the saved weapon state into a Run. It holds only plain
 * values, so it outlives the disposed host. The test checks the first Run for its events and then
 * compares a second one, made with the same seed, field by field.
 */
using Islefall.Content.Weapons;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Weapons;

/// <summary>The committed replay of the weapon range, played headless.</summary>
public class WeaponRangeReplayTests
{
    private static string ReplayPath => Path.Combine(SourceFiles.RepositoryRoot(), "tests", "replays", "weapons-range.jsonl");

    /// <summary>Every distinct ammunition text the two firearm slots showed.</summary>
    private sealed class AmmoLog : Component
    {
        public readonly List<string> Rifle = new(), Handgun = new();

        protected override void LateUpdate()
        {
            var hud = GamingUI.Instance;
            if (hud == null) return;
            Add(Rifle, hud.bulletCount01?.Text);
            Add(Handgun, hud.bulletCount02?.Text);
        }

        private static void Add(List<string> list, string? text)
        {
            // Only changes are logged: 30/60, 29/60, 29/60 gives two entries. A text that comes
            // back after another one is added again, and the reload check needs that to see a
            // magazine refill.
            if (!string.IsNullOrEmpty(text) && (list.Count == 0 || list[^1] != text)) list.Add(text);
        }
    }

    /// <summary>
    /// Record equality would compare the lists by reference, so two equal runs would still differ;
    /// the test therefore compares the members one at a time.
    /// </summary>
    private sealed record Run(List<string> Hits, List<string> Rifle, List<string> Handgun, int Marks, int Flashes, int Errors, string State);

    private static Run Play(int seed)
    {
        var host = new GameHost(new HostOptions { Seed = seed, ReplayInputPath = ReplayPath }, new HeadlessBackend(1f / 60f));
        using (host)
        using (host.MakeCurrent())
        {
            ContentCatalog.RegisterAll(host);
            host.Scenes.Load(WeaponRangeScene.SceneName);
            host.Step();
            var character = host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;
            var dummy = host.FindObject(o => o.GetComponent<TrainingDummy>() != null)!.GetComponent<TrainingDummy>()!;
            // Which weapon was in hand at each hit the dummy took.
            var hits = new List<string>();
            // Added before the replay steps so that the log can hold the full magazine the run
            // starts with.
            var ammo = host.CreateObject("AmmoLog").AddComponent<AmmoLog>();
            var marks = new HashSet<int>();
            var frames = File.ReadAllLines(ReplayPath).Length - 1;
            for (var i = 0; i < frames; i++)
            {
                // The count is taken before the step, so several hits in one frame are all logged:
                // going from 3 to 5 adds the weapon's name twice.
                var before = dummy.hits;
                host.Step();
                for (var h = before; h < dummy.hits; h++) hits.Add(character.currentWeapon.weaponName);
                // Collected by id in a set, so a hole that stays visible for many frames counts
                // once.
                foreach (var m in host.FindObjects(o => o.Name == WeaponEffects.BulletHoleName && o.ActiveInHierarchy)) marks.Add(m.Id);
            }
            // Weapons without the component, such as those without a clip, add zero. Hidden
            // weapons are included, since the one fired may be put away by the end.
            var flashes = character.WeaponList.Select(w => w.weaponTransform?.GetComponentInChildren<ComPonentControl>(includeInactive: true)?.flashes ?? 0).Sum();
            var state = host.State.Capture()["sections"]![CharacterControl.WeaponsSection]!.ToJsonString();
            return new Run(hits, ammo.Rifle, ammo.Handgun, marks.Count, flashes, host.Log.Errors, state);
        }
    }

    /// <summary>The texts show a magazine that went down and came back full from the reserve.</summary>
    private static void AssertReloaded(List<string> texts, int clip)
    {
        var counts = texts.Select(t => t.Split('/')).Select(p => (Magazine: int.Parse(p[0]), Reserve: int.Parse(p[1]))).ToList();
        // The search starts at the second entry, because the first may already show a full
        // magazine that no reload produced. Without a refill it returns -1 and the next assertion
        // fails, printing all the texts.
        var refill = counts.FindIndex(1, c => c.Magazine == clip);
        Assert.True(refill > 0, string.Join(" ", texts));
        Assert.True(counts[refill - 1].Magazine < clip);
        // A reload only moves rounds: 25/60 to 30/55 keeps 85 in total. A refill that left the
        // reserve alone would break this sum.
        Assert.Equal(counts[refill - 1].Magazine + counts[refill - 1].Reserve, counts[refill].Magazine + counts[refill].Reserve);
        Assert.True(counts[refill].Reserve < counts[refill - 1].Reserve);
    }

    [Fact]
    public void The_range_replay_shoots_the_dummy_with_two_weapons_marks_the_wall_and_reloads_both()
    {
        var run = Play(seed: 0);
        Assert.Contains(WeaponCatalog.AssaultRifleName, run.Hits);
        Assert.Contains(WeaponCatalog.HandgunName, run.Hits);
        Assert.True(run.Marks > 0, "no bullet hole was placed");
        // Shots that miss flash too, so flashes may outnumber hits but never fall below them.
        Assert.True(run.Flashes >= run.Hits.Count);
        AssertReloaded(run.Rifle, WeaponCatalog.AssaultRifle.ClipSize);
        AssertReloaded(run.Handgun, WeaponCatalog.Handgun.ClipSize);
        Assert.Equal(0, run.Errors);
        var again = Play(seed: 0);
        Assert.Equal(run.Hits, again.Hits);
        Assert.Equal(run.Rifle, again.Rifle);
        Assert.Equal(run.Handgun, again.Handgun);
        // The state is compared as JSON text, so any differing value or order in the weapons
        // section counts as a difference.
        Assert.Equal((run.Marks, run.Flashes, run.State), (again.Marks, again.Flashes, again.State));
    }
}
