/*
 * Runs the classic scene on a headless host and checks it from the outside, through player and
 * tank fields, the state dump and the menu. Start builds a host that loads the scene and takes its
 * input from a replay file, either the recorded one or one written by Script. The tests then step
 * the host and assert on what the replay led to. The language and menu tests need no replay: one
 * reads the JSON tables directly, the other clicks its way from the begin scene into the classic
 * one.
 */
using System.Text.Json;
using Islefall.Content.Legacy;
using Islefall.Game;
using Islefall.Game.Languages;
using Islefall.Game.Legacy;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Legacy;

/// <summary>The older offline mode as a player meets it: the menu entry, the scene, the recorded tank run, the end panel.</summary>
public class ClassicSceneTests
{
    /// <summary>
    /// About one sixtieth of a second, so 60 steps make one second of game time.
    /// </summary>
    public const float FrameTime = 0.0166667f;

    private static string ReplayPath(string file) => Path.Combine(SourceFiles.RepositoryRoot(), "tests", "Content.Tests", "Legacy", "Replays", file);

    /// <summary>
    /// The content has to be registered before the scene is loaded. The host is current only until
    /// this method returns, so the caller makes it current again, and also disposes it.
    /// </summary>
    private static GameHost Start(string? replay)
    {
        var host = new GameHost(new HostOptions { Seed = 0, ReplayInputPath = replay, PrepareScenesInline = true }, new HeadlessBackend(FrameTime));
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Classic);
        return host;
    }

    private static PlayerMoveControlOffline Player(GameHost host) => host.Instances.Get<PlayerMoveControlOffline>()!;

    [Fact]
    [Trait("Category", "Slow")]
    public void The_recorded_run_walks_to_the_tank_drives_fires_a_shell_into_a_bot_and_gets_out()
    {
        var path = ReplayPath("classic-tank.jsonl");
        using var host = Start(path);
        using var _ = host.MakeCurrent();
        // The first line of a replay is its header, not a frame, so it is left out of the count.
        var frames = File.ReadLines(path).Count() - 1;
        var drove = false;
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            // Driving is over by the last frame, so it has to be noted while the run is going on.
            drove |= Player(host).isDrive;
        }
        var player = Player(host);
        var tank = host.FindObject(o => o.GetComponent<TankControlOffline>() != null)!.GetComponent<TankControlOffline>()!;
        Assert.True(drove, "the player never drove the tank");
        Assert.True(tank.shellHits >= 1, $"{tank.shellsFired} shells, none reached a bot");
        Assert.True(player.killCount >= 1);
        // Getting out must clear the state on both sides, the player's flags and the tank's, and
        // also detach the player from any parent, as the next assertion checks.
        Assert.False(player.inTank || player.isDrive || tank.drived);
        Assert.Null(player.Transform.Parent);
        Assert.True(System.Numerics.Vector3.Distance(player.Transform.Position, tank.playerPos!.Position) < 2f);
        // The bots' shots reach the legacy player as they reach the current character.
        Assert.True(player.hp < player.maxHp, "no bot ever hurt the player");
        Assert.NotNull(player.hurtTarget);
        Assert.Equal(0, host.Log.Errors);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Standing_in_the_street_after_the_ride_the_player_falls_to_the_bots_and_the_dump_shows_the_end_panel()
    {
        // A fresh name per run keeps parallel runs from writing to the same file.
        var script = Path.Combine(Path.GetTempPath(), "islefall-classic-end-" + Guid.NewGuid().ToString("N") + ".jsonl");
        File.WriteAllLines(script, Script());
        try
        {
            using var host = Start(script);
            using var _ = host.MakeCurrent();
            // The pattern also fails while there is no player or no panel name yet, so the wait
            // simply goes on until the name is filled in.
            Assert.True(host.RunUntil(() => host.Instances.Get<PlayerMoveControlOffline>() is { endPanelName.Length: > 0 }, 8000), "the player never reached the end panel");
            var dump = JsonDocument.Parse(host.State.Capture().ToJsonString());
            var legacy = dump.RootElement.GetProperty("sections").GetProperty(LegacyNames.StateSection);
            var killer = legacy.GetProperty("killerName").GetString()!;
            // The killer must be a named one rather than the fallback, and the panel text must
            // mention that same name.
            Assert.NotEqual(LegacyNames.OtherKiller, killer);
            Assert.Contains(killer, legacy.GetProperty("endPanelText").GetString());
            Assert.True(legacy.GetProperty("deathPanelShown").GetBoolean());
        }
        finally
        {
            // The host is declared inside the try block, so it is already disposed when the file
            // is deleted, even after a failed assertion.
            File.Delete(script);
        }
    }

    /// <summary>Land, walk into the tank, get in, fire, get out, then stand.</summary>
    private static IEnumerable<string> Script()
    {
        yield return """{"v":1}""";
        // Each pair is a number of frames and the key held during them, null for none;
        // single-frame entries are key taps. The actions take 763 frames, and the 7500 idle ones
        // after them bring the script to 8263, longer than the 8000 limit of the wait above.
        foreach (var (frames, key) in new (int, string?)[] { (300, null), (200, "W"), (20, null), (1, "V"), (90, null), (1, "MouseLeft"), (150, null), (1, "B"), (7500, null) })
            for (var i = 0; i < frames; i++)
                yield return key == null ? """{"px":0.5,"py":0.5}""" : $$"""{"px":0.5,"py":0.5,"k":["{{key}}"]}""";
    }

    [Theory]
    [InlineData(LanguageTables.EnglishPath, "Classic")]
    [InlineData(LanguageTables.ChinesePath, "经典模式")]
    [InlineData(LanguageTables.JapanesePath, "クラシック")]
    [InlineData(LanguageTables.RussianPath, "Классика")]
    [InlineData(LanguageTables.VietnamesePath, "Cổ điển")]
    public void The_menu_entry_is_translated_in_every_language(string table, string text)
    {
        // Only the last part of the table's resource path is used, with .json added, to find the
        // source file under src/Content/Data.
        var file = Path.Combine(SourceFiles.RepositoryRoot(), "src", "Content", "Data", Path.GetFileName(table) + ".json");
        var keys = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        Assert.Equal(text, keys[LegacyNames.ClassicMenuKey]);
    }

    [Fact]
    public void The_menu_has_a_Classic_button_that_opens_the_classic_scene()
    {
        var host = new GameHost(new HostOptions { Seed = 0, PrepareScenesInline = true }, new HeadlessBackend(FrameTime));
        using var _ = host.MakeCurrent();
        ContentCatalog.RegisterAll(host);
        host.Scenes.Load(SceneNames.Begin);
        host.Step(2);
        var label = host.FindObject(o => o.GetComponent<Localization>() is { Key: LegacyNames.ClassicMenuKey });
        Assert.NotNull(label);
        // The text object is found by its localization key, so the test does not depend on the
        // language; the button sits on its parent.
        var button = label!.Transform.Parent!.SceneObject.GetComponent<UiButton>()!;
        button.Click();
        // The scene change is checked only after a few frames, not straight after the click.
        host.Step(3);
        Assert.Equal(SceneNames.Classic, host.Scenes.Active.Name);
        Assert.NotNull(host.Instances.Get<PlayerMoveControlOffline>());
        host.Dispose();
    }
}
