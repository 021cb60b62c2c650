using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Islefall.AccountService.Tests.Support;

/// <summary>The real service program in a process of its own, started with <c>dotnet</c> and killed hard on request.</summary>
public sealed class ServiceProcess : IDisposable
{
    private const string ReadyLine = "Account service listening on";
    private const string ProgramFile = "Islefall.AccountService.dll";

    private readonly Process _process;

    private ServiceProcess(Process process)
    {
        _process = process;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>True when the process is gone or goes within a second (a failed request right at a kill races the exit).</summary>
    public bool HasExitedSoon() => _process.WaitForExit(1000);

    /// <summary>A port that was free a moment ago.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>Starts the program and waits (bounded) until it says it listens.</summary>
    public static async Task<ServiceProcess> StartAsync(int port, string dataDirectory, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, ProgramFile), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDirectory,
                     "--pbkdf2-iterations", "1000", "--logins-per-minute", "0", "--registrations-per-hour", "0",
                 })
            start.ArgumentList.Add(argument);
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data?.Contains(ReadyLine, StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var service = new ServiceProcess(process);
        var exited = process.WaitForExitAsync();
        if (await Task.WhenAny(ready.Task, exited, Task.Delay(timeout)) != ready.Task)
        {
            service.Dispose();
            throw new TimeoutException("The service process did not come up.");
        }
        return service;
    }

    /// <summary>SIGKILL: no shutdown code runs, as in a crash.</summary>
    public void KillHard()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { } // already gone
    }

    public async Task WaitForExitAsync(TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(limit.Token);
    }

    public void Dispose()
    {
        KillHard();
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}
