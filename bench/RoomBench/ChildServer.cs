using System.Diagnostics;
using System.Globalization;
using Islefall.RoomService;

namespace Islefall.RoomBench;

/// <summary>A server running in its own process, so its CPU time and memory are its own.</summary>
public sealed class ChildServer : IDisposable
{
    private readonly Process _process;
    private TimeSpan _cpuMark;
    private double _wallMark;

    private ChildServer(Process process, int port, IReadOnlyList<int> ports)
    {
        _process = process;
        Port = port;
        Ports = ports;
    }

    /// <summary>The server's UDP port on 127.0.0.1 (its first shard's).</summary>
    public int Port { get; }

    /// <summary>Every port it listens on: one per shard or relay socket, the first being <see cref="Port"/>.</summary>
    public IReadOnlyList<int> Ports { get; }

    /// <summary>True while the process runs.</summary>
    public bool IsAlive
    {
        get
        {
            _process.Refresh();
            return !_process.HasExited;
        }
    }

    /// <summary>The latest counters line the room server printed.</summary>
    public string LastStats { get; private set; } = string.Empty;

    private readonly SemaphoreSlim _memoryLines = new(0);
    private volatile string _lastMemory = string.Empty;

    /// <summary>
    /// Asks the room server for a forced full collection and returns its answer (heap, committed and resident
    /// memory after it), so live memory can be told from garbage; empty when it does not answer in 10 s.
    /// </summary>
    public string CollectedMemory()
    {
        while (_memoryLines.CurrentCount > 0) _memoryLines.Wait(0);
        _process.StandardInput.WriteLine(ServerCommandLine.CollectCommand);
        _process.StandardInput.Flush();
        return _memoryLines.Wait(TimeSpan.FromSeconds(10)) ? _lastMemory : string.Empty;
    }

    /// <summary>One figure (<c>heapMb</c>, <c>rssMb</c>, …) of a <see cref="CollectedMemory"/> line; NaN when absent.</summary>
    public static double Figure(string memoryLine, string name)
    {
        foreach (var part in memoryLine.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)
                && double.TryParse(part[(name.Length + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                return value;
        return double.NaN;
    }

    /// <summary>Resident memory of the process in MB.</summary>
    public double ResidentMb
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64 / (1024.0 * 1024.0);
        }
    }

    /// <summary>Starts the real standalone room server on an ephemeral loopback port with the load tool's limits.</summary>
    public static ChildServer RoomService(params string[] extraArgs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Islefall.RoomService.dll");
        return Start("dotnet", [dll, "--bind", "127.0.0.1", "--port", "0", "--quiet", "--stats-interval", "1", "--control-stdin",
            "--max-connections", "5000", "--max-per-address", "5000", "--max-connects-per-second", "5000",
            "--max-messages-per-second", "5000", "--message-burst", "5000", "--max-buffered-per-member", "4096",
            "--offender-cooldown-seconds", "0", "--max-room-entries-per-address", "5000", .. extraArgs]);
    }

    /// <summary>
    /// The standalone room server with its message budgets, fan-out bound and quotas at their defaults; only
    /// the per-address connection and room-entry limits are lifted, as every bench client comes from 127.0.0.1.
    /// </summary>
    public static ChildServer RoomServiceWithDefaultBudgets()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Islefall.RoomService.dll");
        return Start("dotnet", [dll, "--bind", "127.0.0.1", "--port", "0", "--quiet", "--stats-interval", "1", "--control-stdin",
            "--max-connections", "5000", "--max-per-address", "5000", "--max-connects-per-second", "5000",
            "--max-room-entries-per-address", "5000"]);
    }

    /// <summary>Starts this tool's raw relay (no protocol, no checks) as the baseline.</summary>
    public static ChildServer RawRelay(int sockets = 1)
    {
        var self = Path.Combine(AppContext.BaseDirectory, "RoomBench.dll");
        return Start("dotnet", [self, RawRelayServer.Mode, sockets.ToString(CultureInfo.InvariantCulture)]);
    }

    private const string PortsWord = "on ports ";

    private static ChildServer Start(string file, string[] args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("server exited before listening");
            if (!line.StartsWith(ServerCommandLine.ListeningPrefix, StringComparison.Ordinal)) continue;
            var address = line[ServerCommandLine.ListeningPrefix.Length..].Split(' ')[0];
            var port = int.Parse(address[(address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
            // "... on ports P0 P1 ...)" when the server listens on several.
            var at = line.IndexOf(PortsWord, StringComparison.Ordinal);
            var ports = at < 0 ? [port] : line[(at + PortsWord.Length)..].TrimEnd(')').Split(' ').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            var child = new ChildServer(process, port, ports);
            var reader = new Thread(() => child.ReadOutput()) { IsBackground = true };
            reader.Start();
            return child;
        }
        process.Kill();
        throw new InvalidOperationException("server did not report its port");
    }

    /// <summary>Starts a CPU measurement window.</summary>
    public void MarkCpu()
    {
        _process.Refresh();
        _cpuMark = _process.TotalProcessorTime;
        _wallMark = BenchClock.Seconds;
    }

    /// <summary>CPU used since <see cref="MarkCpu"/>, in percent of one core.</summary>
    public double CpuPercentSinceMark()
    {
        _process.Refresh();
        var cpu = (_process.TotalProcessorTime - _cpuMark).TotalSeconds;
        var wall = BenchClock.Seconds - _wallMark;
        return wall <= 0 ? 0 : cpu / wall * 100;
    }

    /// <summary>Stops the process.</summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private void ReadOutput()
    {
        try
        {
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith(ServerCommandLine.StatsPrefix, StringComparison.Ordinal)) LastStats = line;
                else if (line.StartsWith(ServerCommandLine.MemoryPrefix, StringComparison.Ordinal))
                {
                    _lastMemory = line;
                    _memoryLines.Release();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}
