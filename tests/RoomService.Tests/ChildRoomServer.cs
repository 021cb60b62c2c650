/*
 * Starts the room server as a child process and talks to it through its standard streams. The
 * constructor reads output until the listening line gives the port, then hands the stream to a
 * background thread that queues memory lines. Collect writes the command and waits on that queue
 * for the answer. Dispose kills the process if it still runs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Islefall.RoomService.Tests;

/// <summary>
/// The standalone room server in a process of its own on 127.0.0.1, so its memory is its own; asked over
/// standard input for a forced full collection and the memory left after it.
/// </summary>
public sealed class ChildRoomServer : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _memoryLines = new();

    public ChildRoomServer(params string[] extraArgs)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Islefall.RoomService.dll"));
        // Port 0 lets the system pick a free port, so the real one has to be read back from the
        // output.
        foreach (var arg in new[] { "--bind", "127.0.0.1", "--port", "0", "--quiet", "--control-stdin" }.Concat(extraArgs)) info.ArgumentList.Add(arg);
        _process = Process.Start(info) ?? throw new InvalidOperationException("could not start the room server");
        var clock = Stopwatch.StartNew();
        while (Port == 0)
        {
            var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the room server exited before listening");
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the room server did not report its port");
            if (!line.StartsWith(ServerCommandLine.ListeningPrefix, StringComparison.Ordinal)) continue;
            var address = line[ServerCommandLine.ListeningPrefix.Length..].Split(' ')[0];
            Port = int.Parse(address[(address.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);
        }
        // Started only once the port is known, so the constructor and the thread never read the
        // stream at the same time.
        new Thread(ReadOutput) { IsBackground = true }.Start();
    }

    public int Port { get; }

    /// <summary>What the server holds after a forced full collection.</summary>
    public readonly record struct Memory(int Connections, int Rooms, double HeapMb, double RssMb);

    /// <summary>
    /// Calls must not overlap, because each empties the queue first and could discard or take the
    /// other's answer.
    /// </summary>
    public Memory Collect()
    {
        // Drops leftover lines, such as a late answer to a call that timed out, so the next line
        // belongs to this command.
        while (_memoryLines.TryTake(out _)) { }
        _process.StandardInput.WriteLine(ServerCommandLine.CollectCommand);
        _process.StandardInput.Flush();
        if (!_memoryLines.TryTake(out var line, TimeSpan.FromSeconds(10))) throw new TimeoutException("the room server did not answer the collect command");
        // Splits "connections=20 rooms=1 heapMb=3.5 rssMb=60.2" into names and numbers; a missing
        // name throws at the lookup below.
        var figures = line[ServerCommandLine.MemoryPrefix.Length..].Split(' ')
            .Select(part => part.Split('='))
            .ToDictionary(pair => pair[0], pair => double.Parse(pair[1], CultureInfo.InvariantCulture));
        return new Memory((int)figures["connections"], (int)figures["rooms"], figures["heapMb"], figures["rssMb"]);
    }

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

    /// <summary>
    /// Runs until the output ends. InvalidOperationException is caught because, unhandled on a
    /// thread, it would bring down the test process.
    /// </summary>
    private void ReadOutput()
    {
        try
        {
            while (_process.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith(ServerCommandLine.MemoryPrefix, StringComparison.Ordinal)) _memoryLines.Add(line);
        }
        catch (InvalidOperationException)
        {
        }
    }
}
