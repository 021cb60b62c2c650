using System.Globalization;
using System.Net;
using Islefall.Game;
using Islefall.Game.Menu;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.Core;
using Islefall.Platform.Scenes;
using Islefall.RoomService.Client;
using Islefall.RoomService.Server;
using Islefall.RoomService.Transport;

namespace Islefall.App;

/// <summary>
/// Online play in the program: which room service to use (command line, then the settings file), an optional
/// room server inside this process, the game's link to the room service, and the mode text that lets
/// "Play online" try it.
/// </summary>
internal sealed class OnlineWiring : IDisposable
{
    /// <summary>The settings file's key for the room service's HOST:PORT.</summary>
    public const string RoomServerSetting = "roomServer";

    public const string Loopback = "127.0.0.1";

    public static readonly string DefaultRoomServer = Loopback + ":" + RoomServerOptions.DefaultPort.ToString(CultureInfo.InvariantCulture);

    private readonly RoomServer? _server;

    private OnlineWiring(string roomServer, RoomServer? server)
    {
        RoomServer = roomServer;
        _server = server;
    }

    /// <summary>HOST:PORT of the room service this game connects to.</summary>
    public string RoomServer { get; }

    /// <summary>Starts the embedded room server if asked, then attaches the game's link to the room service.</summary>
    public static OnlineWiring Start(GameHost host, CommandLine options)
    {
        RoomServer? server = null;
        var address = options.RoomServer;
        if (options.HostRoom is { } hosted)
        {
            var (bind, port) = Split(hosted);
            try
            {
                server = new RoomServer(new RoomServerOptions
                {
                    BindAddress = bind,
                    Port = port,
                    // The server's thread posts its lines; the log is the main thread's.
                    Log = line => host.MainThread.Post(() => host.Log.Info("room server: " + line)),
                }).RunInBackground();
                host.Log.Info($"Hosting a room server on {bind}:{server.Port.ToString(CultureInfo.InvariantCulture)}.");
                var local = bind is "0.0.0.0" ? Loopback : bind;
                address ??= local + ":" + server.Port.ToString(CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
            {
                server?.Dispose();
                server = null;
                host.Log.Error($"Could not host a room server on {hosted}: {e.Message}");
            }
        }
        address ??= FromSettings(host);
        var (serverHost, serverPort) = Split(address);
        var client = new RoomServiceClient(() => new UdpClientTransport(serverHost, serverPort), new RoomClientOptions
        {
            ApplicationId = RoomServerOptions.DefaultApplicationId,
            // The game keeps its own snapshot buffer on the game clock: the client hands over the newest state.
            InterpolationDelay = TimeSpan.Zero,
        });
        LinkManager.Attach(host, client, new LinkSettings { ServerAddress = address });
        host.AddSystem(new RealTimePacer());
        host.Scenes.Loaded += scene => HandModeText(host, scene);
        return new OnlineWiring(address, server);
    }

    /// <summary>--host-room's value: empty for the default port on 127.0.0.1, PORT, or ADDRESS:PORT; normalised to ADDRESS:PORT.</summary>
    public static string ParseHostRoom(string option, string value)
    {
        if (value.Length == 0) return DefaultRoomServer;
        var text = value.Contains(':') ? value : Loopback + ":" + value;
        var colon = text.LastIndexOf(':');
        if (!IPAddress.TryParse(text[..colon], out _) || !ushort.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"{option} takes PORT or ADDRESS:PORT, not '{value}'.");
        return text;
    }

    /// <summary>The settings file's room service, written with the default when missing so that players find it there.</summary>
    private static string FromSettings(GameHost host)
    {
        if (!host.Settings.HasKey(RoomServerSetting)) host.Settings.SetString(RoomServerSetting, DefaultRoomServer);
        var value = host.Settings.GetString(RoomServerSetting, DefaultRoomServer).Trim();
        var colon = value.LastIndexOf(':');
        if (colon > 0 && ushort.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port > 0) return value;
        host.Log.Warn($"The settings file's {RoomServerSetting} '{value}' is not HOST:PORT; using {DefaultRoomServer}.");
        return DefaultRoomServer;
    }

    private static (string Host, int Port) Split(string address)
    {
        var colon = address.LastIndexOf(':');
        return (address[..colon], int.Parse(address[(colon + 1)..], CultureInfo.InvariantCulture));
    }

    /// <summary>The desktop host hands the loading scene the mode text that enables online play.</summary>
    private static void HandModeText(GameHost host, Scene scene)
    {
        if (scene.Name != SceneNames.Loading) return;
        var call = new HostCall(nameof(LoadMain), nameof(LoadMain.ToGetSetingMode), LoadMain.MultipleMode);
        // The desktop's host comes wrapped with its coin grant; either form delivers the call.
        switch (host.Instances.Get<INativeHost>())
        {
            case DesktopRewardHost reward: reward.Call(call); break;
            case DesktopNativeHost plain: plain.Call(call); break;
        }
    }

    public void Dispose() => _server?.Dispose();
}
