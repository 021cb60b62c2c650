/*
 * Exercises HttpAccountService, the game's client, against a running TestService, and against
 * fixed handlers and bare sockets where the service or network must misbehave. Each client is
 * given the queue of _main and posts its results there, so a callback runs only once that queue is
 * drained. A test makes an Outcome with Expect, passes its Success and Failure to one client call,
 * then calls Await or AwaitError, which lets the queued callback run and returns the result.
 * Register and Login wrap that sequence for the shared _client.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Islefall.AccountService.Client;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Tests.Support;
using Islefall.Game.Services;

namespace Islefall.AccountService.Tests;

/// <summary>The game's client against a real service: callbacks on the main thread, errors as codes, time-outs.</summary>
public sealed class ClientTests : IAsyncLifetime
{
    /// <summary>
    /// Paired with InitialValues by position. Zip stops at the shorter array, so a key added
    /// without its value would silently drop out of the test.
    /// </summary>
    private static readonly string[] InitialKeys = ["ParachuteID", "CharacterID", "PlayerMoney", "GliderID"];
    private static readonly string[] InitialValues = ["0:1:2:3:4:5:6:7:8:9:10:11:12:13:14", "0", "200", "-1"];

    /// <summary>
    /// Shared by the clients that tests create for themselves, so draining this one queue runs the
    /// callbacks of them all.
    /// </summary>
    private readonly MainThread _main = new();
    private TestService _service = null!;
    private HttpAccountService _client = null!;

    public async Task InitializeAsync()
    {
        _service = await TestService.StartAsync();
        // Needs the started service, since the base address is read from it.
        _client = new HttpAccountService(_service.Service.BaseAddress, _main.Queue);
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the service it talks to is still up.
        _client.Dispose();
        await _service.DisposeAsync();
    }

    private Outcome<T> Expect<T>() => new(_main);

    /// <summary>
    /// The success callback carries no value, so the lambda turns it into Success(true). Waiting
    /// here means the account exists before the caller goes on. Registering does not log the client
    /// in.
    /// </summary>
    private void Register(string userName, string password)
    {
        var registered = Expect<bool>();
        _client.Register(userName, password, "Player" + userName, false, () => registered.Success(true), registered.Failure);
        registered.Await();
    }

    /// <summary>
    /// Returns the account ID and leaves _client logged in as that player.
    /// </summary>
    private string Login(string userName, string password)
    {
        var login = Expect<string>();
        _client.Login(userName, password, login.Success, login.Failure);
        return login.Await();
    }

    [Fact]
    public void A_new_account_registers_logs_in_writes_reads_and_renames_through_main_thread_callbacks()
    {
        Register("guest7", "aB3dE6");
        Assert.False(_client.IsLoggedIn);

        var login = Expect<string>();
        _client.Login("guest7", "aB3dE6", login.Success, login.Failure);
        // The answer waits in the queue until the game drains it; nothing runs on the network thread.
        _main.WaitForPost();
        // The answer has arrived by now, yet the client still reports no login: its session state
        // changes together with the callback on the main thread, not on arrival.
        Assert.False(login.Done);
        Assert.False(_client.IsLoggedIn);
        var accountId = login.Await();
        Assert.True(_client.IsLoggedIn);
        Assert.Equal(accountId, _client.AccountId);

        var values = InitialKeys.Zip(InitialValues).ToDictionary(p => p.First, p => p.Second);
        var init = Expect<bool>();
        _client.UpdateUserData(values, true, () => init.Success(true), init.Failure);
        values["PlayerMoney"] = "999"; // the map is the caller's to reuse once the call returns
        init.Await();

        var data = Expect<IReadOnlyDictionary<string, string>>();
        _client.GetUserData(accountId, data.Success, data.Failure);
        // The expected map is built again from the arrays because values now holds "999". Reading
        // back "200" shows that the client took its data before UpdateUserData returned.
        Assert.Equal(InitialKeys.Zip(InitialValues).ToDictionary(p => p.First, p => p.Second), data.Await());

        var renamed = Expect<string>();
        _client.UpdateDisplayName("Ace of Isles", renamed.Success, renamed.Failure);
        Assert.Equal("Ace of Isles", renamed.Await());
    }

    /// <summary>
    /// The first two cases are well formed and fail on the credentials, so no field is expected.
    /// "short" and "ab" break the format rules and give InvalidParameters with the field named,
    /// even where the account exists.
    /// </summary>
    [Theory]
    [InlineData("known_c1", "wrong-pass", AccountErrorCodes.InvalidUsernameOrPassword, null)]
    [InlineData("unknown_c1", "right-pass", AccountErrorCodes.AccountNotFound, null)]
    [InlineData("known_c1", "short", AccountErrorCodes.InvalidParameters, AccountErrorCodes.PasswordField)]
    [InlineData("ab", "right-pass", AccountErrorCodes.InvalidParameters, AccountErrorCodes.UsernameField)]
    public void Login_failures_arrive_as_codes_with_the_fields_named(string userName, string password, int code, string? field)
    {
        Register("known_c1", "right-pass");
        var login = Expect<string>();
        _client.Login(userName, password, login.Success, login.Failure);
        var error = login.AwaitError();
        Assert.Equal(code, error.Code);
        Assert.False(string.IsNullOrEmpty(error.Message));
        // A null field means the names go unchecked; it does not assert that the error names none.
        if (field != null)
            Assert.True(error.Names(field));
        Assert.False(_client.IsLoggedIn);
    }

    /// <summary>
    /// Unlike login, which answers a malformed name or password with InvalidParameters,
    /// registration has a separate code for each.
    /// </summary>
    [Theory]
    [InlineData("taken_c2", "right-pass", AccountErrorCodes.UsernameNotAvailable, null)]
    [InlineData("no", "right-pass", AccountErrorCodes.InvalidUsername, AccountErrorCodes.UsernameField)]
    [InlineData("fresh_c2", "12345", AccountErrorCodes.InvalidPassword, AccountErrorCodes.PasswordField)]
    public void Registration_failures_arrive_as_codes_with_the_fields_named(string userName, string password, int code, string? field)
    {
        Register("taken_c2", "right-pass");
        var registered = Expect<bool>();
        _client.Register(userName, password, "Player" + userName, false, () => registered.Success(true), registered.Failure);
        var error = registered.AwaitError();
        Assert.Equal(code, error.Code);
        if (field != null)
            Assert.True(error.Names(field));
    }

    [Fact]
    public void A_locked_account_arrives_as_its_code_while_its_records_stay_readable_to_others()
    {
        Register("victim_c3", "right-pass");
        var victimId = Login("victim_c3", "right-pass");
        // A second client with its own session state, so the failed logins do not touch the one
        // held by _client.
        using var other = new HttpAccountService(_service.Service.BaseAddress, _main.Queue);
        // All five failures answer as plain wrong passwords. The sixth attempt has the right
        // password and still gets AccountLocked, so the lock overrides a correct login.
        for (var i = 0; i < 5; i++)
        {
            var failed = Expect<string>();
            other.Login("victim_c3", "wrong-pass", failed.Success, failed.Failure);
            Assert.Equal(AccountErrorCodes.InvalidUsernameOrPassword, failed.AwaitError().Code);
        }
        var locked = Expect<string>();
        other.Login("victim_c3", "right-pass", locked.Success, locked.Failure);
        Assert.Equal(AccountErrorCodes.AccountLocked, locked.AwaitError().Code);

        // Records are public: another player's session reads the locked account's (still empty) records.
        Register("attacker_c3", "right-pass");
        // The lock belongs to the account and not to the client: the same client that caused it
        // can log in as another player straight away.
        var attacker = Expect<string>();
        other.Login("attacker_c3", "right-pass", attacker.Success, attacker.Failure);
        attacker.Await();
        var read = Expect<IReadOnlyDictionary<string, string>>();
        other.GetUserData(victimId, read.Success, read.Failure);
        Assert.Empty(read.Await());
    }

    [Fact]
    public void Writes_before_login_fail_without_a_request()
    {
        // Wraps a real network handler, so a request that slipped out would reach the service and
        // be counted.
        var counting = new CountingHandler(new SocketsHttpHandler());
        using var client = new HttpAccountService(_service.Service.BaseAddress, _main.Queue, handler: counting);
        var update = Expect<bool>();
        client.UpdateUserData(new Dictionary<string, string> { ["PlayerMoney"] = "1" }, true, () => update.Success(true), update.Failure);
        Assert.Equal(AccountErrorCodes.NotAuthenticated, update.AwaitError().Code);
        var rename = Expect<string>();
        client.UpdateDisplayName("Name", rename.Success, rename.Failure);
        Assert.Equal(AccountErrorCodes.NotAuthenticated, rename.AwaitError().Code);
        var email = Expect<bool>();
        // The name and password are acceptable here; the true flag, false in the other
        // registrations, is what the client refuses by itself.
        client.Register("emailer", "right-pass", "Playeremailer", true, () => email.Success(true), email.Failure);
        Assert.Equal(AccountErrorCodes.InvalidParameters, email.AwaitError().Code);
        // Read only after all three outcomes have arrived, so a request made for any of them would
        // already be in the count.
        Assert.Equal(0, counting.Requests);
    }

    [Fact]
    public void A_service_that_never_answers_times_out()
    {
        // Port 0 lets the system pick a free port. Connections are accepted but nothing is read or
        // written, so connecting succeeds and only the client's own 300 ms limit can end the wait.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted sockets reachable. If they were collected and closed, the client
        // would see a dropped connection instead of a time-out.
        var accepted = new List<Socket>();
        _ = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw, which is how this endless loop
            // ends.
            try { while (true) accepted.Add(await silent.AcceptSocketAsync()); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        using var client = new HttpAccountService(address, _main.Queue, TimeSpan.FromMilliseconds(300));
        var login = Expect<string>();
        client.Login("anyone", "any-password", login.Success, login.Failure);
        Assert.Equal(AccountErrorCodes.TimedOut, login.AwaitError().Code);
        silent.Stop();
    }

    [Fact]
    public void An_unreachable_service_is_a_connection_failure()
    {
        // Opening and closing a listener yields a port number on which nothing listens, so the
        // connection is refused at once.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var client = new HttpAccountService(new Uri($"http://127.0.0.1:{port}/"), _main.Queue);
        var login = Expect<string>();
        client.Login("anyone", "any-password", login.Success, login.Failure);
        Assert.Equal(AccountErrorCodes.ConnectionFailed, login.AwaitError().Code);
    }

    /// <summary>
    /// A success status is not enough: the second and third cases are 200 with broken JSON and with
    /// a JSON null. The last is readable JSON with an error status but no error code in it.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.BadGateway, "text/html", "<html>proxy error</html>")]
    [InlineData(HttpStatusCode.OK, "application/json", "{not json")]
    [InlineData(HttpStatusCode.OK, "application/json", "null")]
    [InlineData(HttpStatusCode.InternalServerError, "application/json", "{\"unrelated\":true}")]
    public void Answers_that_cannot_be_read_are_bad_responses(HttpStatusCode status, string mediaType, string body)
    {
        var handler = new FixedAnswerHandler(status, mediaType, body);
        // The handler answers in place of the network, so nothing is ever sent to this address.
        using var client = new HttpAccountService(new Uri("http://127.0.0.1:9/"), _main.Queue, handler: handler);
        var login = Expect<string>();
        client.Login("anyone", "any-password", login.Success, login.Failure);
        Assert.Equal(AccountErrorCodes.BadResponse, login.AwaitError().Code);
        Assert.False(client.IsLoggedIn);
    }

    [Fact]
    public void Callbacks_of_requests_in_flight_never_run_after_dispose()
    {
        var gate = new GateHandler();
        var client = new HttpAccountService(new Uri("http://127.0.0.1:9/"), _main.Queue, handler: gate);
        var login = Expect<string>();
        client.Login("anyone", "any-password", login.Success, login.Failure);
        // Makes sure the request is really in flight. Without this wait, Dispose could run before
        // the send and the test would prove nothing about pending callbacks.
        Assert.True(gate.Entered.Wait(TimeSpan.FromSeconds(10)));
        client.Dispose();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A callback posted late would run only on a drain, so the queue is drained repeatedly for
        // 200 ms before concluding that none came.
        while (clock.ElapsedMilliseconds < 200)
        {
            _main.Queue.Drain();
            Thread.Sleep(5);
        }
        Assert.False(login.Done);
    }

    [Fact]
    public void The_game_sees_the_same_codes_the_service_sends()
    {
        // Collects the game's public int constants by name. The check runs one way: each service
        // code needs a constant of the same name and number, while a constant that only the game
        // has passes.
        var gameCodes = typeof(AccountErrorCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(int)).ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);
        foreach (var code in Enum.GetValues<ErrorCode>())
        {
            Assert.True(gameCodes.TryGetValue(code.ToString(), out var value), $"the game has no constant for {code}");
            Assert.Equal((int)code, value);
        }
        Assert.Equal(DetailKeys.Username, AccountErrorCodes.UsernameField);
        Assert.Equal(DetailKeys.Password, AccountErrorCodes.PasswordField);
    }

    private sealed class CountingHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private int _requests;

        public int Requests => _requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Sends may come from several threads at once, so a plain increment could lose a
            // count.
            Interlocked.Increment(ref _requests);
            return base.SendAsync(request, cancellationToken);
        }
    }

    private sealed class FixedAnswerHandler(HttpStatusCode status, string mediaType, string body) : HttpMessageHandler
    {
        /// <summary>
        /// Builds a new response for each call, because the caller may dispose of the one it
        /// received.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, mediaType) });
    }

    private sealed class GateHandler : HttpMessageHandler
    {
        public ManualResetEventSlim Entered { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Signals before waiting, so a test can tell that the request has reached the handler.
            Entered.Set();
            // Ends only through cancellation, which throws, so the return below is there just to
            // satisfy the compiler.
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }
}
