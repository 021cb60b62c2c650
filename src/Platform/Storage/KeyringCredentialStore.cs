/*
 * Stores secrets by running a command-line tool and hands over to the fallback store when that
 * does not work. Save and Load try the tool first and use the fallback if it is unavailable, fails
 * or, for Load, prints nothing. Available decides once per instance whether the tool is usable,
 * and Run starts the process for it and for the three operations.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Islefall.Platform.Storage;

/// <summary>
/// The desktop keyring through the freedesktop secret service's command-line client, when one answers;
/// otherwise the owner-only file. The secret travels on standard input, never on a command line.
/// </summary>
public sealed class KeyringCredentialStore : ICredentialStore
{
    private const string Tool = "secret-tool";
    private const string Service = "islefall";
    private readonly ICredentialStore _fallback;
    /// <summary>
    /// Null until the first check; after that the answer holds for the lifetime of this instance.
    /// </summary>
    private bool? _available;

    public KeyringCredentialStore(ICredentialStore fallback) => _fallback = fallback;

    public void Save(string name, string secret)
    {
        if (Available() && Run(new[] { "store", "--label=Islefall", "service", Service, "key", name }, secret, out _)) return;
        _fallback.Save(name, secret);
    }

    public string? Load(string name)
    {
        if (Available() && Run(new[] { "lookup", "service", Service, "key", name }, null, out var output) && output.Length > 0) return output;
        return _fallback.Load(name);
    }

    public void Delete(string name)
    {
        if (Available()) Run(new[] { "clear", "service", Service, "key", name }, null, out _);
        // Runs whatever the tool reported, because an earlier Save may have put the secret in the
        // fallback.
        _fallback.Delete(name);
    }

    private bool Available()
    {
        if (_available is { } known) return known;
        // The conditions short-circuit from cheap to costly, so the trial search starts a process
        // only on Linux with a session bus address and the tool on PATH.
        _available = OperatingSystem.IsLinux()
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))
            && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, Tool)))
            && Run(new[] { "search", "service", Service }, null, out _);
        return _available.Value;
    }

    private static bool Run(string[] args, string? input, out string output)
    {
        output = "";
        try
        {
            var info = new ProcessStartInfo(Tool) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null) return false;
            if (input != null) p.StandardInput.Write(input);
            // Closing the input marks its end, so a tool reading the secret from it does not wait
            // for more.
            p.StandardInput.Close();
            output = p.StandardOutput.ReadToEnd().TrimEnd('\n');
            if (!p.WaitForExit(3000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }
}
