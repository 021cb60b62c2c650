using System.Globalization;
using Islefall.NetBench;

// One real headless game in a room with synthetic peers over UDP on 127.0.0.1, beside the same game alone in a
// room of its own, in alternating rounds. The room server and the synthetic peers run in a child process.
static int Number(string[] args, string name, int fallback) =>
    Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var n) ? n : fallback;

if (args is [Swarm.Mode, var count, var room]) return Swarm.Run(int.Parse(count, CultureInfo.InvariantCulture), room);
if (args.Contains("--help"))
{
    Console.WriteLine("usage: NetBench [--peers N (99)] [--rounds N (3)] [--seconds N (10, measured per side)] [--warmup N (3)] [--no-remote-animation] [--draw-reads]");
    return 0;
}
var peers = Number(args, "--peers", 99);
var rounds = Number(args, "--rounds", 3);
var window = Number(args, "--seconds", 10);
var warmup = Number(args, "--warmup", 3);
GamePeer.NoRemoteAnimation = args.Contains("--no-remote-animation");
GamePeer.DrawReads = args.Contains("--draw-reads");
const string SharedRoom = "NetBench";

Console.WriteLine($"load before: {File.ReadAllText("/proc/loadavg").Trim()}  ({Environment.ProcessorCount} cores)");
var (swarm, port) = ChildProcess.Swarm(peers, SharedRoom);
using (swarm)
{
    var ready = swarm.WaitFor(Swarm.ReadyLine, TimeSpan.FromSeconds(120));
    Console.WriteLine($"synthetic peers in room '{SharedRoom}': {ready.Split(' ')[1]} of {peers}; server on 127.0.0.1:{port}");
    var results = new List<(SideResult With, SideResult Alone)>();
    for (var r = 0; r < rounds; r++)
    {
        // Sides alternate in order too, so a drift in the machine's load falls on both.
        SideResult RunSide(bool with) => Side.Run(port, with ? SharedRoom : "Alone" + r.ToString(CultureInfo.InvariantCulture), with, with ? peers : 0, warmup, window);
        var first = RunSide(r % 2 == 0);
        Console.WriteLine($"round {r + 1}: {first}");
        var second = RunSide(r % 2 != 0);
        Console.WriteLine($"round {r + 1}: {second}");
        results.Add(first.WithPeers ? (first, second) : (second, first));
    }
    var swarmBytes = swarm.Last(Swarm.BytesLine);
    Console.WriteLine();
    Report.Print(results, peers, swarmBytes);
}
Console.WriteLine($"load after: {File.ReadAllText("/proc/loadavg").Trim()}");
return 0;
