/*
 * Gives a test a Redis that it can take down and bring back at the same address. The constructor
 * looks up the program, which skips or fails the test when there is none, picks a port once and
 * starts the server. Kill and Start may then alternate, and Dispose ends whatever still runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Islefall.RoomService.Tests.Directory;

/// <summary>A redis-server of the test's own on 127.0.0.1 and a free port, without persistence, that the test may kill and start again.</summary>
public sealed class RedisProcess : IDisposable
{
    private readonly string _program;
    private Process? _process;

    public RedisProcess()
    {
        _program = RedisRequirement.ServerProgram();
        // Port 0 lets the system choose a free port; the listener is closed before Start so that
        // redis-server can bind to it.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        Start();
    }

    public int Port { get; }

    public string Endpoint => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    /// <summary>Starts the server (again) and waits, bounded, until it takes connections.</summary>
    public void Start()
    {
        var info = new ProcessStartInfo(_program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--bind", "127.0.0.1", "--port", Port.ToString(CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(arg);
        _process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        // The empty handlers drain the redirected output, since a full pipe would block the
        // server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // A refused connection means the server is not listening yet, so it is tried again
                // for up to 10 seconds.
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("redis-server did not listen");
    }

    /// <summary>Kills the server hard: everything it held is gone.</summary>
    public void Kill()
    {
        if (_process is not { HasExited: false } process) return;
        process.Kill();
        // Waiting for the exit lets a following Start bind the same port.
        process.WaitForExit(5000);
        process.Dispose();
        _process = null;
    }

    public void Dispose() => Kill();
}
