/*
 * Starts the bench's own assembly as a child process and lets the parent wait on what it prints.
 * Start redirects the child's input and output, a background thread in ReadOutput stores its
 * lines, and Swarm blocks in WaitFor until the line with the port appears. The stored lines are
 * shared between that thread and the callers, under one lock.
 */
using System.Diagnostics;
using System.Globalization;

namespace Islefall.NetBench;

/// <summary>A helper process of the bench (the room server, the synthetic peers) whose output lines it watches.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly object _gate = new();
    /// <summary>
    /// Keyed by a line's whole first word, case-sensitive; a newer line with the same word replaces
    /// the older one.
    /// </summary>
    private readonly Dictionary<string, string> _last = new(StringComparer.Ordinal);

    private ChildProcess(Process process)
    {
        _process = process;
        // Started after _process is set, because the thread reads that field at once.
        new Thread(ReadOutput) { IsBackground = true, Name = "child-output" }.Start();
    }

    /// <summary>This tool again, as the room server and the synthetic peers of <paramref name="room"/>; returns with the server's port.</summary>
    public static (ChildProcess Process, int Port) Swarm(int count, string room)
    {
        var child = Start(Path.Combine(AppContext.BaseDirectory, "NetBench.dll"),
            [Islefall.NetBench.Swarm.Mode, count.ToString(CultureInfo.InvariantCulture), room]);
        var line = child.WaitFor(Islefall.NetBench.Swarm.ListeningLine, TimeSpan.FromSeconds(30));
        // The port is the line's second word: "WORD 5000" gives 5000.
        return (child, int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The latest line that starts with <paramref name="prefix"/>, or null.</summary>
    public string? Last(string prefix)
    {
        lock (_gate) return _last.GetValueOrDefault(prefix);
    }

    /// <summary>Waits for a line starting with <paramref name="prefix"/>.</summary>
    public string WaitFor(string prefix, TimeSpan timeout)
    {
        var end = BenchClock.Seconds + timeout.TotalSeconds;
        while (BenchClock.Seconds < end)
        {
            // Looked up before the exit check, so a line already stored is returned even if the
            // child has ended since.
            if (Last(prefix) is { } line) return line;
            if (_process.HasExited) throw new InvalidOperationException($"{_process.StartInfo.ArgumentList[0]} exited before '{prefix}'");
            Thread.Sleep(20);
        }
        throw new TimeoutException($"no '{prefix}' line within {timeout.TotalSeconds} s");
    }

    public void Dispose()
    {
        try
        {
            // Closing the input gives the child an end of file; it then has three seconds to exit
            // before it is killed.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(3000)) _process.Kill();
            _process.WaitForExit(3000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    private static ChildProcess Start(string dll, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        return new ChildProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll));
    }

    private void ReadOutput()
    {
        try
        {
            // ReadLine gives null once the child's output closes, which ends the thread.
            while (_process.StandardOutput.ReadLine() is { } line)
            {
                var word = line.Split(' ', 2)[0];
                lock (_gate) _last[word] = line;
            }
        }
        catch (InvalidOperationException)
        {
        }
    }
}
