/*
 * Checks how the player's profile is kept as plain settings: what the manager seeds at start, how
 * keys are composed, what reaches the disk and what the state dump shows. Apart from the key
 * table, the tests build a TestGame, let WithManagers bring up PlayerPrefsManager, and compare its
 * getters with the raw settings of the same host. The manager is reached through a static
 * Instance, so it is fetched after WithManagers has run. Settings reach their file at the end of a
 * host step, while the password takes a separate path through ProfileCredentials.
 */
using System.Text.Json.Nodes;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Platform.Storage;

namespace Islefall.Game.Tests.Account;

public sealed class ProfileTests
{
    [Fact]
    public void A_fresh_data_folder_reads_the_documented_defaults_once_the_manager_has_run()
    {
        using var game = new TestGame(tempDirectory: true).WithManagers();
        var s = game.Host.Settings;
        Assert.Equal(0f, s.GetFloat(ProfileKeys.Money));
        Assert.Equal(0, s.GetInt(ProfileKeys.Skin));
        Assert.Equal(0, s.GetInt(ProfileKeys.Parachute));
        Assert.Equal(0, s.GetInt(ProfileKeys.UseGlider));
        Assert.Equal(0.5f, s.GetFloat(ProfileKeys.Volume));
        Assert.Equal(0.5f, s.GetFloat(ProfileKeys.LingMin));
        var prefs = PlayerPrefsManager.Instance!;
        // Index 0 of these five parts starts out owned while parachute 1 reads 0, so the flag
        // comes from seeding and not from a general default of 1.
        Assert.Equal(1, prefs.GetHasParachute(0));
        Assert.Equal(1, prefs.GetHasHead(0));
        Assert.Equal(1, prefs.GetHasHair(0));
        Assert.Equal(1, prefs.GetHasAcc(0));
        Assert.Equal(1, prefs.GetHasBody(0));
        Assert.Equal(0, prefs.GetHasParachute(1));
        // The manager survives a scene change.
        game.Host.Scenes.Register("Other", _ => { });
        game.Host.Scenes.Load("Other");
        game.Host.Step(2);
        Assert.NotNull(PlayerPrefsManager.Instance);
    }

    /// <summary>
    /// The values are written before WithManagers so that the manager meets keys that already
    /// exist. Seeding has to respect them: 0.8 must stay 0.8 and not return to the 0.5 that a fresh
    /// folder gets.
    /// </summary>
    [Fact]
    public void Seeding_leaves_slider_values_the_player_already_chose()
    {
        using var game = new TestGame();
        game.Host.Settings.SetFloat(ProfileKeys.Volume, 0.8f);
        game.Host.Settings.SetFloat(ProfileKeys.LingMin, 0.1f);
        game.WithManagers();
        Assert.Equal(0.8f, game.Host.Settings.GetFloat(ProfileKeys.Volume));
        Assert.Equal(0.1f, game.Host.Settings.GetFloat(ProfileKeys.LingMin));
    }

    [Theory]
    [InlineData(ProfileKeys.UnlockParachute, 12, "UnlockParachute12")]
    [InlineData(ProfileKeys.UnlockParachute, 24, "UnlockParachute24")]
    [InlineData(ProfileKeys.UnlockGlider, 0, "UnlockGlider0")]
    [InlineData(ProfileKeys.Pic, 9, "Pic9")]
    [InlineData("", 7, "7")]
    public void Indexed_keys_append_the_plain_decimal_index(string prefix, int index, string expected)
    {
        Assert.Equal(expected, ProfileKeys.Indexed(prefix, index));
        // Find has to recognise composed names too, so "UnlockParachute12" leads back to a known
        // key although the index is part of the name.
        Assert.NotNull(ProfileKeys.Find(expected));
    }

    /// <summary>
    /// A choice and an ownership flag share a word but not a key. Choosing head 2 stores the value
    /// 2 under "Head", while owning parachute 3 stores the value 1 under "Parachute3". Choosing
    /// therefore grants nothing, and head 2 still reads as not owned.
    /// </summary>
    [Fact]
    public void The_chosen_parachute_and_the_first_generation_ownership_flags_do_not_collide()
    {
        using var game = new TestGame().WithManagers();
        var prefs = PlayerPrefsManager.Instance!;
        prefs.SetUseParachute(3);
        prefs.SetHasParachute(3);
        prefs.SetUseHead(2);
        Assert.Equal(3, prefs.GetUseParachute());
        Assert.Equal(1, prefs.GetHasParachute(3));
        Assert.Equal(0, prefs.GetHasHead(2));
        Assert.Equal(2, game.Host.Settings.GetInt("Head"));
        Assert.Equal(1, game.Host.Settings.GetInt("Parachute3"));
        Assert.Equal(1, game.Host.Settings.GetInt(ProfileKeys.CharacterUnlocked(0), 1));
    }

    [Fact]
    public void Money_survives_a_restart_and_may_go_below_zero()
    {
        // Three games in turn must open the same folder, so the test names it itself. The GUID
        // keeps separate runs from reading each other's money.
        var dir = Path.Combine(Path.GetTempPath(), "islefall-money-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new TestGame(dataDirectory: dir).WithManagers())
            {
                var prefs = PlayerPrefsManager.Instance!;
                // 1500.5 - 300 leaves 1200.5, and taking 2000 more after the restart leaves
                // -799.5. These values are exact in a float, so no tolerance is needed, and
                // nothing clamps the balance at zero.
                prefs.AddMoney(1500.5f);
                prefs.SubtractMoney(300f);
                first.Host.Step(); // the settings are written at the end of the frame
            }
            using (var second = new TestGame(dataDirectory: dir).WithManagers())
            {
                var prefs = PlayerPrefsManager.Instance!;
                Assert.Equal(1200.5f, prefs.GetMoney());
                prefs.SubtractMoney(2000f);
                Assert.Equal(-799.5f, prefs.GetMoney());
                second.Host.Step();
            }
            // Opened without managers, so the value read is the stored one. Being declared inside
            // the try block, this game is disposed before the finally block deletes its folder.
            using var third = new TestGame(dataDirectory: dir);
            Assert.Equal(-799.5f, third.Host.Settings.GetFloat(ProfileKeys.Money));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_remembered_password_goes_to_the_credential_store_and_never_into_the_settings_file_or_the_dump()
    {
        using var game = new TestGame(tempDirectory: true).WithManagers();
        const string secret = "Tr0ub4dor&3-unique";
        game.Host.Settings.SetString(ProfileKeys.UserId, "alice");
        ProfileCredentials.SavePassword(game.Host, secret);
        game.Host.Step();
        var settingsFile = Path.Combine(game.DataDirectory!, SettingsStore.FileName);
        Assert.True(File.Exists(settingsFile));
        var text = File.ReadAllText(settingsFile);
        // Finding the user name first proves that the file was written with this run's settings;
        // without that, the absence checks after it would also pass on an empty file.
        Assert.Contains("alice", text);
        Assert.DoesNotContain(secret, text);
        Assert.DoesNotContain(ProfileKeys.UserPassword, text);
        Assert.Equal(secret, ProfileCredentials.LoadPassword(game.Host));
        Assert.DoesNotContain(secret, game.Host.State.Capture().ToJsonString());
        ProfileCredentials.ForgetPassword(game.Host);
        Assert.Equal("", ProfileCredentials.LoadPassword(game.Host));
    }

    [Fact]
    public void The_dump_lists_every_plain_key_with_its_value_and_drops_a_stray_password_entry()
    {
        using var game = new TestGame().WithManagers();
        var s = game.Host.Settings;
        s.SetFloat(ProfileKeys.Money, 12.5f);
        s.SetInt(ProfileKeys.CharacterUnlocked(7), 1);
        s.SetString(ProfileKeys.UserPassword, "left-by-an-old-build");
        var sections = game.Host.State.Capture()["sections"]!.AsObject();
        var profile = sections[PlayerPrefsManager.StateSection]!.AsObject();
        Assert.Equal(12.5f, profile[ProfileKeys.Money]!.GetValue<float>());
        Assert.Equal(1, profile["7"]!.GetValue<int>());
        // Neither this key nor CharacterID is set by the test, so the dump has to fill in values
        // for keys the player never touched.
        Assert.Equal(2f, profile[ProfileKeys.TurnSpeed]!.GetValue<float>());
        Assert.Equal("0", profile[ProfileKeys.CharacterID]!.GetValue<string>());
        Assert.Equal(1, profile["Body0"]!.GetValue<int>());
        Assert.False(profile.ContainsKey(ProfileKeys.UserPassword));
        // Together with the check above, this means the password key cannot be listed in
        // ProfileKeys.All as a plain, non-indexed key.
        foreach (var k in ProfileKeys.All.Where(k => !k.IsIndexed)) Assert.True(profile.ContainsKey(k.Name), k.Name);
        Assert.Equal("English", sections[GameLanguageController.StateSection]!.GetValue<string>());
    }
}
