using Islefall.RoomBench;

// Room service benchmarks and the bounded fuzz run; every server runs in a child process on 127.0.0.1.
if (args is [RawRelayServer.Mode]) return RawRelayServer.Run();

var mode = args.Length > 0 ? args[0] : "all";
var known = new[] { "all", "relay", "headroom", "latejoin", "fuzz" };
if (!known.Contains(mode))
{
    Console.Error.WriteLine("usage: RoomBench [all|relay|headroom|latejoin|fuzz]   (all = relay, headroom, latejoin)");
    return 2;
}

if (mode is "all" or "relay") Scenarios.Relay();
if (mode is "all" or "headroom") Scenarios.Headroom();
if (mode is "all" or "latejoin") Scenarios.LateJoin();
if (mode is "fuzz") foreach (var line in FuzzRun.Run()) Console.WriteLine(line);
return 0;
