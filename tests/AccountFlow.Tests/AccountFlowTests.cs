/*
 * Exercises registration, login, purchases and account syncing by pressing the game's own menu
 * controls against a running account service. Each test gets a new temporary folder and a new
 * service on it, then one or more MenuGame instances, each with a profile folder below that root.
 * Requests finish over several frames, so the tests press a button and step the game until a
 * condition holds before they assert. Helpers cover the common moves; LogIn needs the login panel
 * open, which Register leaves behind. The failure tests swap in a dead port, a silent listener or
 * a handler that fails writes.
 */
using System.Net;
using System.Net.Sockets;
using Islefall.AccountService.Hosting;
using Islefall.Game.Account;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.UI;

namespace Islefall.AccountFlow.Tests;

/// <summary>The menu against the real account service on 127.0.0.1 over a temporary SQLite file.</summary>
public sealed class AccountFlowTests : IAsyncLifetime
{
    private const string Password = "secret-pass";
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so the random suffix gives each
    /// test its own folder, and with it an empty account store.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "islefall-accountflow-" + Guid.NewGuid().ToString("N"));
    private RunningAccountService? _service;

    /// <summary>
    /// Valid only after InitializeAsync, because the service is asked for port 0 and its actual
    /// address is known once it has started.
    /// </summary>
    private Uri Server => _service!.BaseAddress;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        _service = await AccountServiceHost.StartAsync(new AccountServiceOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(_root, "service"),
            Pbkdf2Iterations = 1000,
            HashWorkers = 2,
            LoginsPerMinutePerAddress = 0,
            RegistrationsPerHourPerAddress = 0,
        });
    }

    public async Task DisposeAsync()
    {
        // The service goes first because its data lies in the folder deleted next. A file still in
        // use raises IOException, which is swallowed so that leftovers do not fail the test.
        if (_service != null) await _service.DisposeAsync();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string GameFolder(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Expects the login panel to be open already, through OpenLogin or a preceding Register.
    /// </summary>
    private static void LogIn(MenuGame game, string user, string password)
    {
        var panel = game.Login;
        panel.LoginUserId!.Text = user;
        panel.LoginPassword!.Text = password;
        panel.OnLoginBtnDown();
        // A session alone is not enough: the controller must also be idle and the panel closed, so
        // that callers may read the profile right away.
        Assert.True(game.StepUntil(() => game.Accounts.IsLoggedIn && !game.Controller.IsBusy && !panel.SceneObject.ActiveSelf), "the login did not finish");
    }

    /// <summary>
    /// Ends on the login form with the new user id filled in but nobody logged in, so LogIn can
    /// follow directly.
    /// </summary>
    private static void Register(MenuGame game, string user, string password)
    {
        game.OpenLogin();
        var panel = game.Login;
        panel.OpenRegister();
        panel.RegisterUserId!.Text = user;
        panel.RegisterPassword!.Text = password;
        panel.RegisterPasswordConfirm!.Text = password;
        panel.OnRegisterBtnDown();
        // The return of the login form marks success; a refused registration would keep the
        // register form up and fail here.
        Assert.True(game.StepUntil(() => !panel.RequestInFlight && panel.LoginObj!.ActiveSelf), "the registration did not finish");
        Assert.Equal(Localization.Translate(game.Host, AccountMessages.RegisterSuccess), panel.LoginTipText!.Text);
        Assert.Equal(user, panel.LoginUserId!.Text);
    }

    /// <summary>
    /// Waits for both conditions, since a change can be pending while no request is running, for
    /// instance between a failed push and its retry.
    /// </summary>
    private static void Synced(MenuGame game) =>
        Assert.True(game.StepUntil(() => !game.Controller.HasPendingChanges && !game.Controller.IsBusy), "the push did not finish");

    /// <summary>
    /// Follows one account through two game instances on the same folder. The first earns and
    /// spends coins and syncs; the second starts with altered local values, so its final wallet and
    /// unlocked parachute show what the account returned.
    /// </summary>
    [Fact]
    public void Register_log_in_buy_restart_and_log_in_again_brings_wallet_and_ownership_back_from_the_account()
    {
        var folder = GameFolder("player");
        using (var game = new MenuGame(folder, Server))
        {
            Register(game, "pilot01", Password);
            LogIn(game, "pilot01", Password);
            // A new account: the free parachutes, character 0, no glider, 200 coins.
            Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
            Assert.Equal(1, game.Profile.GetInt("UnlockParachute14"));
            Assert.Equal(0, game.Profile.GetInt("UnlockParachute15"));
            Assert.Equal("PlayerPilot01".ToLowerInvariant(), game.Profile.GetString(ProfileKeys.Nickname).ToLowerInvariant());

            // The reward raises the wallet from 200 to 10200. It is synced before the shop opens,
            // so the purchase is a separate change.
            game.Panel<CoinShopPanel>().OnRewardVideoSucceeded("10000");
            Synced(game);
            game.MainMenu.ShowParachuteShop(true);
            game.Host.Step();
            var shop = game.Panel<ParachuteShopPanel>();
            shop.ShowParachute(20);
            shop.OnBuyUseBtnDown();
            // A second press of the same button uses the bought parachute; the coins go once.
            shop.OnBuyUseBtnDown();
            // 10200 less the parachute's 5000 leaves 5200; a second charge by the second press
            // would show here.
            Assert.Equal(5200f, game.Profile.GetFloat(ProfileKeys.Money));
            Assert.Equal(20, game.Profile.GetInt(ProfileKeys.Parachute));
            Assert.Equal(Localization.Translate(game.Host, LocalizationKeys.Using), shop.buyBtnText!.text!.Text);
            Synced(game);
            Assert.EndsWith(":20", game.Profile.GetString(ProfileKeys.ParachuteID));
        }
        // The local copy is spoiled: what comes back must come from the account.
        using (var game = new MenuGame(folder, Server))
        {
            // The settings file must not hold the password in plain text, although the login form
            // below still offers it filled in.
            Assert.DoesNotContain(Password, File.ReadAllText(Path.Combine(folder, "settings.json")));
            game.Profile.SetFloat(ProfileKeys.Money, 0f);
            game.Profile.SetInt("UnlockParachute20", 0);
            game.OpenLogin();
            Assert.Equal("pilot01", game.Login.LoginUserId!.Text);
            Assert.Equal(Password, game.Login.LoginPassword!.Text);
            game.Login.OnLoginBtnDown();
            // Waits for the wallet itself, because the session can exist before the account's
            // records have been applied to the profile.
            Assert.True(game.StepUntil(() => game.Profile.GetFloat(ProfileKeys.Money) == 5200f && !game.Controller.IsBusy));
            Assert.Equal(1, game.Profile.GetInt("UnlockParachute20"));
            Assert.False(game.Login.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Needs no typed name or password: RegisterGuest performs both steps, and the wait ends when
    /// the new account's 200 coins are in the profile. The id is then checked for its 6 characters
    /// and against the one the panel shows.
    /// </summary>
    [Fact]
    public void A_guest_is_registered_and_logged_in_with_one_tap()
    {
        using var game = new MenuGame(GameFolder("guest"), Server);
        game.OpenLogin();
        game.Login.RegisterGuest();
        Assert.True(game.StepUntil(() => game.Accounts.IsLoggedIn && !game.Controller.IsBusy && game.Profile.GetFloat(ProfileKeys.Money) == 200f));
        Assert.Equal(6, game.Profile.GetString(ProfileKeys.UserId).Length);
        Assert.Equal(game.Login.GuestsUserId, game.Profile.GetString(ProfileKeys.UserId));
    }

    /// <summary>
    /// Tries a known user with a wrong password, then an unknown user, and checks that each gets
    /// its own message. Registering the same name again must fail as well, with its message on the
    /// register form instead of the login form.
    /// </summary>
    [Fact]
    public void Wrong_password_and_unknown_user_show_their_messages_and_leave_the_profile_alone()
    {
        using var game = new MenuGame(GameFolder("wrong"), Server);
        Register(game, "pilot02", Password);
        // 77 differs from the 200 coins of a new account, so a failed login that loaded or reset
        // the profile would be noticed.
        game.Profile.SetFloat(ProfileKeys.Money, 77f);
        foreach (var (user, password, message) in new[] { ("pilot02", "not-the-one", AccountMessages.PasswordError), ("nobody99", Password, AccountMessages.UsernameMissing) })
        {
            game.Login.LoginUserId!.Text = user;
            game.Login.LoginPassword!.Text = password;
            game.Login.OnLoginBtnDown();
            Assert.True(game.StepUntil(() => !game.Login.RequestInFlight));
            Assert.Equal(Localization.Translate(game.Host, message), game.Login.LoginTipText!.Text);
            // After a failure the player must be able to try again: the login form stays up and
            // the loading cover is gone.
            Assert.True(game.Login.LoginObj!.ActiveSelf);
            Assert.False(game.Controller.LoadingObj!.ActiveSelf);
        }
        Assert.Equal(77f, game.Profile.GetFloat(ProfileKeys.Money));
        game.Login.OpenRegister();
        game.Login.RegisterUserId!.Text = "pilot02";
        game.Login.RegisterPassword!.Text = Password;
        game.Login.RegisterPasswordConfirm!.Text = Password;
        game.Login.OnRegisterBtnDown();
        Assert.True(game.StepUntil(() => !game.Login.RequestInFlight));
        Assert.Equal(Localization.Translate(game.Host, AccountMessages.RegisterUsernameExists), game.Login.RegisterTipText!.Text);
    }

    /// <summary>
    /// Checks a refused connection: the message is translated, the loading cover is taken away and
    /// the wallet is left as it was.
    /// </summary>
    [Fact]
    public void A_service_that_is_down_shows_a_translated_message_and_the_frames_keep_running()
    {
        // Binding to port 0 finds a free port; stopping the listener leaves an address where
        // nothing answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var game = new MenuGame(GameFolder("down"), new Uri($"http://127.0.0.1:{port}/"));
        // Choosing Japanese proves the text comes from that language's table, which the assertion
        // below reads directly.
        game.Profile.SetString(ProfileKeys.LanguageType, LanguageNames.Japanese);
        game.Profile.SetFloat(ProfileKeys.Money, 300f);
        game.OpenLogin();
        game.Login.LoginUserId!.Text = "pilot03";
        game.Login.LoginPassword!.Text = Password;
        var frame = game.Host.Time.FrameCount;
        game.Login.OnLoginBtnDown();
        // Checked before any frame is stepped, so the button press itself must show the loading
        // cover.
        Assert.True(game.Controller.LoadingObj!.ActiveSelf);
        Assert.True(game.StepUntil(() => !game.Login.RequestInFlight));
        // At least two frames must pass during the request, which shows that the press did not
        // block the game loop until the failure.
        Assert.True(game.Host.Time.FrameCount > frame + 1);
        Assert.Equal(game.Host.Instances.Get<GameLanguageController>()!.LanguageJP[AccountMessages.Unreachable], game.Login.LoginTipText!.Text);
        Assert.False(game.Controller.LoadingObj.ActiveSelf);
        Assert.Equal(300f, game.Profile.GetFloat(ProfileKeys.Money));
    }

    /// <summary>
    /// Differs from the dead port in that the connection succeeds but no reply ever comes, so only
    /// the client's 400 ms limit can end the request.
    /// </summary>
    [Fact]
    public void A_service_that_answers_too_slowly_times_out_with_its_message()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var accepted = new List<TcpClient>();
        // Accepts in the background and writes nothing back. Stopping the listener makes the
        // pending accept throw, and that ends the loop. The accepted clients are kept in a list so
        // their connections stay open until the finally block.
        var accepting = Task.Run(async () =>
        {
            try { while (true) accepted.Add(await listener.AcceptTcpClientAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        try
        {
            using var game = new MenuGame(GameFolder("slow"), new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromMilliseconds(400));
            game.OpenLogin();
            game.Login.LoginUserId!.Text = "pilot04";
            game.Login.LoginPassword!.Text = Password;
            game.Login.OnLoginBtnDown();
            Assert.True(game.StepUntil(() => !game.Login.RequestInFlight, 10));
            Assert.Equal(Localization.Translate(game.Host, AccountMessages.TimedOut), game.Login.LoginTipText!.Text);
            Assert.False(game.Accounts.IsLoggedIn);
        }
        finally
        {
            listener.Stop();
            foreach (var c in accepted) c.Dispose();
        }
    }

    /// <summary>
    /// Buys while writes fail, then lets them through. The purchase must survive locally, stay
    /// marked as pending and reach the account without another button press.
    /// </summary>
    [Fact]
    public void A_failed_push_keeps_the_purchase_tells_the_player_and_is_retried_until_the_account_has_it()
    {
        var flaky = new FlakyHandler();
        using var game = new MenuGame(GameFolder("flaky"), Server, handler: flaky);
        Register(game, "pilot05", Password);
        LogIn(game, "pilot05", Password);
        // The reward takes the wallet from 200 to 1200 while writes still work, so the account
        // knows 1200 before the failure begins.
        game.Panel<CoinShopPanel>().OnRewardVideoSucceeded("1000");
        Synced(game);
        Assert.Equal(1200f, game.Profile.GetFloat(ProfileKeys.Money));

        flaky.FailWrites = true;
        game.MainMenu.ShowRoleShop(true);
        game.Host.Step();
        var roles = game.Panel<RoleSelectPanel>();
        roles.NextRole();
        roles.BuyOrUseRole();
        // Requiring a counted failure matters: an idle controller alone could also mean that the
        // push has not started yet.
        Assert.True(game.StepUntil(() => flaky.FailedWrites > 0 && !game.Controller.IsBusy));
        // Booked locally, marked as not yet on the account, and the player is told.
        Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
        Assert.Equal(1, game.Profile.GetInt("1"));
        Assert.True(game.Controller.HasPendingChanges);
        Assert.True(game.Controller.noticeObj!.ActiveSelf);
        Assert.Equal(Localization.Translate(game.Host, AccountMessages.NotSynced), game.Controller.noticeText!.Text);

        flaky.FailWrites = false;
        Assert.True(game.StepUntil(() => !game.Controller.HasPendingChanges && !game.Controller.IsBusy, 20), "the retry did not reach the account");
        IReadOnlyDictionary<string, string>? records = null;
        // Reads the records from the service, since the local profile already showed the purchase
        // and would prove nothing about the account.
        game.Accounts.GetUserData(game.Accounts.AccountId!, r => records = r, _ => { });
        Assert.True(game.StepUntil(() => records != null));
        Assert.Equal("200", records![AccountRecords.PlayerMoney]);
        Assert.Equal("0:1", records[AccountRecords.CharacterID]);
        Assert.Equal(1, game.Profile.GetInt("1"));
        Assert.Equal(1, game.Profile.GetInt(ProfileKeys.Skin));
    }

    /// <summary>
    /// Needs a logged-in game, as it asks for that account's id. The error callback does nothing,
    /// so a failed request shows up as the wait running out.
    /// </summary>
    private static IReadOnlyDictionary<string, string> AccountRecordsOf(MenuGame game)
    {
        IReadOnlyDictionary<string, string>? records = null;
        game.Accounts.GetUserData(game.Accounts.AccountId!, r => records = r, _ => { });
        Assert.True(game.StepUntil(() => records != null), "the account's records did not come");
        return records!;
    }

    /// <summary>Buys character 1 (1000 coins) while record writes fail; returns once the failure is booked.</summary>
    private static void BuyRoleWhileWritesFail(MenuGame game, FlakyHandler flaky)
    {
        // Left switched on at return, so the caller decides when writes work again. The wait below
        // relies on a handler that has not failed before, because its counter is only compared
        // with 0.
        flaky.FailWrites = true;
        game.MainMenu.ShowRoleShop(true);
        game.Host.Step();
        var roles = game.Panel<RoleSelectPanel>();
        roles.NextRole();
        roles.BuyOrUseRole();
        Assert.True(game.StepUntil(() => flaky.FailedWrites > 0 && !game.Controller.IsBusy));
        Assert.True(game.Controller.HasPendingChanges);
    }

    /// <summary>
    /// Ends the first game with an unsent purchase and checks that the mark for it is stored in the
    /// profile folder. The second game must send the purchase after login and before it loads the
    /// account's records, or the old wallet would overwrite it.
    /// </summary>
    [Fact]
    public void A_push_that_failed_before_the_game_quit_is_made_at_the_next_login_after_a_restart_and_lands_on_the_account()
    {
        var folder = GameFolder("restart");
        var flaky = new FlakyHandler();
        using (var game = new MenuGame(folder, Server, handler: flaky))
        {
            Register(game, "pilot06", Password);
            LogIn(game, "pilot06", Password);
            game.Panel<CoinShopPanel>().OnRewardVideoSucceeded("1000");
            Synced(game);
            BuyRoleWhileWritesFail(game, flaky);
            // The account still holds 1200 while the local wallet is at 200, so the purchase has
            // not arrived. Reads pass through the handler even while writes fail.
            Assert.Equal("1200", AccountRecordsOf(game)[AccountRecords.PlayerMoney]);
        }
        // A fresh game on the same data folder, with a network that works: not logged in, the change still marked.
        using (var game = new MenuGame(folder, Server))
        {
            Assert.False(game.Accounts.IsLoggedIn);
            Assert.NotEqual("", game.Profile.GetString(ProfileKeys.AccountPending));
            Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
            game.OpenLogin();
            // Nothing is typed: the press depends on the user id and password remembered by the
            // first game.
            game.Login.OnLoginBtnDown();
            Assert.True(game.StepUntil(() => game.Accounts.IsLoggedIn && !game.Controller.HasPendingChanges && !game.Controller.IsBusy, 20), "the kept push was not made");
            var records = AccountRecordsOf(game);
            Assert.Equal("200", records[AccountRecords.PlayerMoney]);
            Assert.Equal("0:1", records[AccountRecords.CharacterID]);
            // The reload after the push leaves the purchase in place.
            Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
            Assert.Equal(1, game.Profile.GetInt("1"));
        }
    }

    /// <summary>
    /// Logs out while a purchase is unsent. The session and remembered login must go, whereas the
    /// wallet, the bought character and the pending mark must stay until the same user logs in
    /// again.
    /// </summary>
    [Fact]
    public void Log_out_forgets_the_session_and_the_remembered_login_keeps_the_local_profile_and_an_unsent_change_goes_at_the_next_login()
    {
        var folder = GameFolder("logout");
        var flaky = new FlakyHandler();
        using var game = new MenuGame(folder, Server, handler: flaky);
        Register(game, "pilot07", Password);
        LogIn(game, "pilot07", Password);
        game.Panel<CoinShopPanel>().OnRewardVideoSucceeded("1000");
        Synced(game);
        BuyRoleWhileWritesFail(game, flaky);

        game.MainMenu.OnAccountButton();
        game.Host.Step();
        // Searched by name among active objects only, so the test fails if the account button did
        // not bring up a usable log-out button.
        var logOut = game.Host.FindObject(o => o.Name == "LogOutButton" && o.ActiveInHierarchy)!.GetComponent<UiButton>()!;
        logOut.Click();
        game.Host.Step();
        Assert.False(game.Accounts.IsLoggedIn);
        Assert.False(game.Controller.IsLoggedIn);
        // The stored password is checked through the loader and then in the raw file, so neither
        // route may still give it out.
        Assert.Equal("", ProfileCredentials.LoadPassword(game.Host));
        Assert.Equal("", game.Profile.GetString(ProfileKeys.UserId));
        Assert.DoesNotContain(Password, File.ReadAllText(Path.Combine(folder, "credentials.json")));
        Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
        Assert.Equal(1, game.Profile.GetInt("1"));
        Assert.Equal(Localization.Translate(game.Host, AccountMessages.LoggedOut), game.Controller.noticeText!.Text);
        // No retry runs for an account no longer logged in, and the account button now offers the login.
        flaky.FailWrites = false;
        var pending = game.Profile.GetString(ProfileKeys.AccountPending);
        Assert.NotEqual("", pending);
        // The condition can never hold, so this simply lets the game run up to the limit; its
        // result is ignored. Writes work again by now, so an unchanged pending value shows that no
        // retry took place.
        game.StepUntil(() => false, 7);
        Assert.Equal(pending, game.Profile.GetString(ProfileKeys.AccountPending));
        game.OpenLogin();
        Assert.True(game.Login.SceneObject.ActiveInHierarchy);
        Assert.Equal("", game.Login.LoginUserId!.Text);
        Assert.Equal("", game.Login.LoginPassword!.Text);

        // The credentials must be typed again because logging out cleared them. This login also
        // has to send the kept purchase, which the next lines confirm on the account and in the
        // wallet.
        LogIn(game, "pilot07", Password);
        Assert.True(game.StepUntil(() => !game.Controller.HasPendingChanges && !game.Controller.IsBusy, 20));
        Assert.Equal("0:1", AccountRecordsOf(game)[AccountRecords.CharacterID]);
        Assert.Equal(200f, game.Profile.GetFloat(ProfileKeys.Money));
    }
}
