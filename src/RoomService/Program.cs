namespace Islefall.RoomService;

/// <summary>The standalone room server.</summary>
public static class Program
{
    /// <summary>Runs the server until Ctrl+C or SIGTERM.</summary>
    public static int Main(string[] args) => ServerCommandLine.Run(args, Console.Out, Console.Error);
}
