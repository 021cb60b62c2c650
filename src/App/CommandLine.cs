/*
 * Turns the argument array into one record of options, or into null with a message. Parse walks
 * the arguments once with a shared index: each option replaces the record with a changed copy, and
 * an option that takes a value moves the index past it. The checkers at the end return a usable
 * value or throw FormatException, which Parse turns into the error text, so the first bad argument
 * ends the parse. Rules that span two options are tested after the loop, when the order on the
 * command line no longer matters.
 */
using System.Globalization;
using Islefall.Content.Island;
using Islefall.Platform.Scenes;

namespace Islefall.App;

/// <summary>The program's options, parsed strictly: an unknown or malformed option is an error.</summary>
internal sealed record CommandLine
{
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Null means no limit; Parse lets in only values above 0.
    /// </summary>
    public long? Frames { get; init; }
    /// <summary>
    /// Seconds per frame, above 0 and at most 1. Null leaves the choice to the game's start, which
    /// also takes a value here as the request for a repeatable run.
    /// </summary>
    public float? FixedDelta { get; init; }
    public int Seed { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDirectory { get; init; }
    public string? LogFile { get; init; }
    public string? DumpState { get; init; }
    public string? RecordInput { get; init; }
    public string? ReplayInput { get; init; }
    public string? RoomServer { get; init; }
    /// <summary>Set by --host-room: empty for the default port, else PORT or ADDRESS:PORT.</summary>
    public string? HostRoom { get; init; }
    /// <summary>
    /// Null when not given, which lets AccountServerSetting.Resolve fall back to the stored setting
    /// and then to the default.
    /// </summary>
    public string? AccountServer { get; init; }
    public bool FreeCamera { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Set by --autoplay-watch-bots: the autopilot lands by the bots and keeps its camera on them.</summary>
    public bool WatchBots { get; init; }
    /// <summary>Set by --autoplay-shots: the autopilot keeps pictures of the shots of the bot it looks at in this folder.</summary>
    public string? ShotPictures { get; init; }
    /// <summary>Set by --autoplay-drive: the scripted ride or the watcher of one.</summary>
    public Islefall.Game.Vehicles.DrivePilot.Ride? AutoplayDrive { get; init; }
    /// <summary>
    /// Parse only notes this and reads on, so "--help --bogus" is still an error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>The native host's calls named by --host-call, checked when the game starts.</summary>
    public IReadOnlyList<string> HostCalls { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Nothing ties this text to the switch in Parse: a new option, a changed limit or another
    /// value of HostCallFeed.Option has to be entered here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Islefall [options]

          --headless              run without a window or sound
          --scene NAME            start in scene NAME instead of the start scene
          --frames N              quit after N frames
          --fixed-dt S            every frame counts exactly S seconds (deterministic)
          --seed N                seed of the game's random source (default 0)
          --screenshot PATH       write a PNG of the last frame drawn (window only)
          --data-dir DIR          folder for settings and saved data
          --log FILE              also write the log to FILE
          --dump-state FILE       write the game's state as JSON at exit
          --record-input FILE     record every frame's input
          --replay-input FILE     play input back from a recording
          --room-server HOST:PORT the room service for online play (default: the settings file's, 127.0.0.1:27450)
          --host-room [[ADDR:]PORT] also run a room server in this process (127.0.0.1:27450 unless named)
          --account-server URL    the account service
          --host-call NAME[=ARG]  the native host calls a game operation (repeatable; also host-calls.txt in the data folder)
          --free-camera           fly over the world with the mouse and WASD
          --autoplay              the autopilot plays the player's character (demo, soak runs)
          --autoplay-watch-bots   the autopilot lands where bots land and looks at the nearest one, never firing
          --autoplay-shots DIR    the autopilot (or bot watcher) keeps a picture in DIR of each shot it sees the
                                  bot it looks at fire
          --autoplay-drive [car|bike|watch-car|watch-bike|watch-crate]
                                  a scripted ride: out of the plane by a vehicle, 200 m along a road and off
                                  again (default car); a watcher lands by the same vehicle and looks at the rider;
                                  the crate watcher waits in a car where air drops fall and drives out to each
          --help                  show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the argument after the current option by advancing the loop's own index, so
            // the loop's increment then lands on the next option: in "--frames 10 --headless" the
            // index goes 0, 1, then 2. Call it once per value, since each call consumes one.
            string Value()
            {
                // Two dashes mark the next option, so a forgotten value is reported instead of
                // swallowing that option. A single dash passes, which "--seed -7" needs.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new FormatException($"{a} needs a value.");
                return args[++i];
            }
            try
            {
                // Each arm copies the record with its change, so a repeated option keeps its last
                // value ("--frames 5 --frames 9" gives 9); only the host calls add up. The arms
                // with an optional value look ahead themselves instead of calling Value, because a
                // missing value there means a default and not an error.
                result = a switch
                {
                    "--headless" => result with { Headless = true },
                    "--scene" => result with { Scene = Value() },
                    "--frames" => result with { Frames = PositiveLong(a, Value()) },
                    "--fixed-dt" => result with { FixedDelta = PositiveFloat(a, Value()) },
                    "--seed" => result with { Seed = Int(a, Value()) },
                    "--screenshot" => result with { Screenshot = Value() },
                    "--data-dir" => result with { DataDirectory = Value() },
                    "--log" => result with { LogFile = Value() },
                    "--dump-state" => result with { DumpState = Value() },
                    "--record-input" => result with { RecordInput = Value() },
                    "--replay-input" => result with { ReplayInput = Value() },
                    "--room-server" => result with { RoomServer = HostPort(a, Value()) },
                    "--host-room" => result with { HostRoom = OnlineWiring.ParseHostRoom(a, i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "") },
                    "--account-server" => result with { AccountServer = Url(a, Value()) },
                    HostCallFeed.Option => result with { HostCalls = result.HostCalls.Append(Value()).ToArray() },
                    "--free-camera" => result with { FreeCamera = true },
                    "--autoplay" => result with { Autoplay = true },
                    "--autoplay-watch-bots" => result with { Autoplay = true, WatchBots = true },
                    "--autoplay-shots" => result with { Autoplay = true, ShotPictures = Value() },
                    "--autoplay-drive" => result with { AutoplayDrive = RideOf(a, i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : Islefall.Game.Vehicles.DrivePilot.OptionName(Islefall.Game.Vehicles.DrivePilot.Ride.Car)) },
                    "--help" or "-h" => result with { Help = true },
                    _ => throw new FormatException($"Unknown option '{a}'."),
                };
            }
            catch (FormatException e)
            {
                // Only FormatException counts as a user's mistake; another exception would leave
                // Parse.
                error = e.Message;
                return null;
            }
        }
        // The watch-bots and shots options switch Autoplay on as well, so they clash with a
        // scripted ride too.
        if (result.Autoplay && result.AutoplayDrive != null)
        {
            error = "--autoplay and --autoplay-drive both play the character; give one.";
            return null;
        }
        // The null test matters: with neither option given both are null and would compare equal.
        if (result.RecordInput != null && result.RecordInput == result.ReplayInput)
        {
            error = "--record-input and --replay-input cannot name the same file.";
            return null;
        }
        return result;
    }

    /// <summary>
    /// NumberStyles.None takes bare digits, so "+5", " 5" and "1,000" are refused, as are 0 and
    /// numbers too large for a long.
    /// </summary>
    private static long PositiveLong(string option, string v)
        => long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new FormatException($"{option} takes a whole number above 0, not '{v}'.");

    /// <summary>
    /// Finds the ride whose option name equals the text exactly, case included. Names come from
    /// DrivePilot.OptionName for the match, the default and the error's list alike, so a new ride
    /// needs no change here.
    /// </summary>
    private static Islefall.Game.Vehicles.DrivePilot.Ride RideOf(string option, string v)
    {
        foreach (var r in Enum.GetValues<Islefall.Game.Vehicles.DrivePilot.Ride>())
            if (Islefall.Game.Vehicles.DrivePilot.OptionName(r) == v) return r;
        throw new FormatException($"{option} takes {string.Join(", ", Enum.GetValues<Islefall.Game.Vehicles.DrivePilot.Ride>().Select(Islefall.Game.Vehicles.DrivePilot.OptionName))}, not '{v}'.");
    }

    /// <summary>
    /// A leading sign is allowed, so negative seeds work; a number outside the int range is refused
    /// like any other bad text.
    /// </summary>
    private static int Int(string option, string v)
        => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{option} takes a whole number, not '{v}'.");

    /// <summary>
    /// The range test also drops what the parser itself accepts: NaN fails "above 0" and infinity
    /// fails "at most 1". Exponents are fine, so "1e-2" gives 0.01.
    /// </summary>
    private static float PositiveFloat(string option, string v)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f && f <= 1f
            ? f
            : throw new FormatException($"{option} takes a number of seconds above 0 and at most 1, not '{v}'.");

    /// <summary>
    /// Checks the form only and returns the text unchanged; whether the host exists is not looked
    /// up.
    /// </summary>
    private static string HostPort(string option, string v)
    {
        // The last colon splits off the port, so a host that contains colons keeps them:
        // "[::1]:27450" yields port 27450.
        var colon = v.LastIndexOf(':');
        // An index of -1 means no colon and 0 an empty host. Parsing as ushort caps the port at
        // 65535, and 0 is refused separately.
        if (colon <= 0 || !ushort.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port == 0)
            throw new FormatException($"{option} takes HOST:PORT, not '{v}'.");
        return v;
    }

    /// <summary>
    /// Returns the text as typed, not the parsed form. The check matters later, when the game's
    /// start builds a Uri from the address and would throw on a relative one.
    /// </summary>
    private static string Url(string option, string v)
        => Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? v
            : throw new FormatException($"{option} takes an http or https address, not '{v}'.");
}
