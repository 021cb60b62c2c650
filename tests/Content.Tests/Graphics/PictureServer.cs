using System.Net;
using System.Net.Sockets;

namespace Islefall.Content.Tests.Graphics;

/// <summary>An HTTP server on 127.0.0.1 that serves fixed bodies with fixed content types, for the length of a test.</summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, (byte[] Body, string Type, bool Chunked)> _files = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public PictureServer()
    {
        // HttpListener takes no port 0: borrow a free port from the system first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref _requests);

    public string Url(string name) => $"http://127.0.0.1:{Port}/{name}";

    /// <summary>Serves <paramref name="body"/> at /<paramref name="name"/>; chunked bodies carry no length, so only the client's own count can stop them.</summary>
    public void Add(string name, byte[] body, string type, bool chunked = false)
    {
        lock (_files) _files[name] = (body, type, chunked);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref _requests);
            var name = context.Request.Url!.AbsolutePath.TrimStart('/');
            (byte[] Body, string Type, bool Chunked) file;
            bool found;
            lock (_files) found = _files.TryGetValue(name, out file);
            try
            {
                if (!found) { context.Response.StatusCode = 404; context.Response.Close(); continue; }
                context.Response.ContentType = file.Type;
                if (file.Chunked) context.Response.SendChunked = true;
                else context.Response.ContentLength64 = file.Body.Length;
                await context.Response.OutputStream.WriteAsync(file.Body);
                context.Response.Close();
            }
            catch (Exception) { /* the client went away */ }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
