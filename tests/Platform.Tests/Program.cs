using Islefall.Platform.Diagnostics;
using Islefall.Platform.Storage;

namespace Islefall.Platform.Tests;

/// <summary>Child-process modes used by tests that must kill a real process.</summary>
public static class Program
{
    public const string SettingsWriterMode = "settings-writer";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SettingsWriterMode) return SettingsWriter(args[1]);
        Console.Error.WriteLine("This assembly holds tests; run it with dotnet test.");
        return 2;
    }

    /// <summary>Writes an ever-growing counter and a payload that grows with it until killed.</summary>
    private static int SettingsWriter(string directory)
    {
        var log = new GameLog();
        var store = new SettingsStore(directory, log);
        for (var i = store.GetInt("counter") + 1; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("payload", new string('x', i % 5000));
            store.Flush();
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
