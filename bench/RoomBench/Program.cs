/*
 * Runs the benchmark named by the first argument, or turns the process into the raw relay server
 * when given the relay's word. The relay checks come before the mode check because that word is
 * not a known mode and would end in the usage text with exit code 2. Relay, headroom, latejoin and
 * flood run in turn under "all"; cores, directory and fuzz run only by name.
 */
using Islefall.RoomBench;

// Room service benchmarks and the bounded fuzz run; every server runs in a child process on 127.0.0.1.
if (args is [RawRelayServer.Mode]) return RawRelayServer.Run();
if (args is [RawRelayServer.Mode, var sockets]) return RawRelayServer.Run(int.Parse(sockets, System.Globalization.CultureInfo.InvariantCulture));

var mode = args.Length > 0 ? args[0] : "all";
var known = new[] { "all", "relay", "headroom", "latejoin", "fuzz", "flood", "directory", "cores" };
if (!known.Contains(mode))
{
    Console.Error.WriteLine("usage: RoomBench [all|relay|headroom|latejoin|flood|fuzz [SECONDS]|directory [redis://HOST:PORT]|cores [ROUNDS [SECONDS]]]   (all = relay, headroom, latejoin, flood; fuzz window 20 s, at most 120)");
    return 2;
}

if (mode is "all" or "relay") Scenarios.Relay();
if (mode is "all" or "headroom") Scenarios.Headroom();
if (mode is "all" or "latejoin") Scenarios.LateJoin();
if (mode is "all" or "flood") Scenarios.Flood();
if (mode is "cores")
    return CoresScenario.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6);
if (mode is "directory") return DirectoryScenario.Run(args.Length > 1 ? args[1] : null);
if (mode is "fuzz")
{
    // Falls back to 20 when the argument is missing or is not a number.
    var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 20;
    foreach (var line in FuzzRun.Run(seconds)) Console.WriteLine(line);
}
return 0;
