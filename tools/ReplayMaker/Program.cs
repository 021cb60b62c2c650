/*
 * Parses the command line, picks the replays it names and then does one of three jobs: list them,
 * take their pictures, or record them. Recording runs a driver in a ReplaySession that writes to a
 * partial file, which takes the final name only on success. A check is the same recording made in
 * the temp directory and compared byte for byte with the committed file. Pictures run no driver:
 * they start the built program on the recordings already in tests/replays, so those must exist
 * first.
 */
using System.Diagnostics;
using System.Globalization;
using Islefall.Tools.ReplayMaker.Drivers;

namespace Islefall.Tools.ReplayMaker;

/// <summary>Writes the replays of tests/replays from their drivers, checks them, and takes their pictures.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: ReplayMaker [NAME ...] [options]

          NAME                  a replay to work on (default: all); --list shows them
          --list                list the replays with their scene, seed, frame time and pictures
          --out DIR             write NAME.jsonl into DIR (default: tests/replays)
          --check               write each replay to a temporary file and compare it with the committed one
          --pictures DIR        take each replay's pictures with the program under xvfb-run, into DIR
          --program DLL         the program to take pictures with (default: src/App/bin/Release/net10.0/Islefall.dll)
          --help                show this text
        """;

    /// <summary>
    /// A new driver must be added here to be found by name; this order is also the order of listing
    /// and recording.
    /// </summary>
    private static readonly Replay[] Replays = [new TownWalk(), new VehiclesCar(), new VehiclesRide(), new WeaponsRange(), new LootDescentPickup()];

    /// <summary>
    /// Returns 0 on success, 1 when a replay or picture failed, and 2 for a usage error or a
    /// program that is not built.
    /// </summary>
    private static int Main(string[] args)
    {
        string? outDir = null, pictures = null, program = null;
        bool check = false, list = false;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index on, so the loop does not read the value again as a name:
            // in "--out build", "build" is consumed here. When no value follows, the index stays
            // put and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Value(); break;
                    case "--pictures": pictures = Value(); break;
                    case "--program": program = Value(); break;
                    case "--check": check = true; break;
                    case "--list": list = true; break;
                    // Arguments are handled from left to right, so help wins over whatever follows
                    // it, but an unknown option before it is still an error.
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    // Must stand before the catch-all case below, which would otherwise take a
                    // mistyped option for a replay name.
                    case var a when a.StartsWith('-'): throw new ArgumentException($"Unknown option '{a}'.");
                    case var name: names.Add(name); break;
                }
            }
            catch (ArgumentException e)
            {
                return UsageError(e.Message);
            }
        }
        var unknown = names.Where(n => Replays.All(r => r.Name != n)).ToList();
        if (unknown.Count > 0) return UsageError($"No replay named {string.Join(", ", unknown)}. Replays: {string.Join(", ", Replays.Select(r => r.Name))}.");
        // Filters the table instead of following the names, so a name given twice still runs once.
        var chosen = names.Count == 0 ? Replays : Replays.Where(r => names.Contains(r.Name)).ToArray();
        var root = RepositoryRoot();
        var replays = Path.Combine(root, "tests", "replays");
        if (list)
        {
            foreach (var r in chosen)
                Console.WriteLine($"{r.Name}: scene {r.Scene}, seed {r.Seed}, --fixed-dt {Seconds(r.FrameDelta)}, pictures at {string.Join(", ", r.Pictures.Select(p => p.Frame))}");
            return 0;
        }
        // Pictures take precedence over --check and --out, and a list over all three.
        if (pictures != null)
            return TakePictures(chosen, replays, pictures, program ?? Path.Combine(root, "src", "App", "bin", "Release", "net10.0", "Islefall.dll"));
        // A failed replay does not stop the ones after it; it only turns the exit code into 1.
        var failed = 0;
        foreach (var r in chosen)
            if (!(check ? Check(r, replays) : Write(r, Path.Combine(outDir ?? replays, r.FileName)))) failed++;
        return failed == 0 ? 0 : 1;
    }

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"ReplayMaker: {message}");
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Records the replay beside <paramref name="path"/> and moves it there only once its driver finished.</summary>
    private static bool Write(Replay replay, string path)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var partial = path + ".partial";
        var watch = Stopwatch.StartNew();
        try
        {
            // The braceless using ends with Drive, so the session is disposed before the file is
            // moved, or before the catch block deletes it.
            using (var session = ReplaySession.Start(replay, partial, Console.Out))
                replay.Drive(session);
            File.Move(partial, path, overwrite: true);
            // One line of the file is not counted as a frame, hence the minus one.
            Console.WriteLine($"{replay.Name}: wrote {path} ({File.ReadLines(path).Count() - 1} frames, {watch.Elapsed.TotalSeconds:0.0} s)");
            return true;
        }
        catch (ReplayFailedException e)
        {
            File.Delete(partial);
            Console.Error.WriteLine($"{replay.Name}: {e.Message}; nothing written.");
            return false;
        }
    }

    private static bool Check(Replay replay, string replays)
    {
        var committed = Path.Combine(replays, replay.FileName);
        var fresh = Path.Combine(Path.GetTempPath(), $"islefall-{replay.Name}-{Guid.NewGuid():N}.jsonl");
        try
        {
            if (!Write(replay, fresh)) return false;
            // A missing committed file counts as a difference. The comparison is exact, so even a
            // changed line ending fails it.
            var same = File.Exists(committed) && File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(fresh));
            Console.WriteLine(same ? $"{replay.Name}: the committed file is what its driver writes." : $"{replay.Name}: DIFFERS from what its driver writes now.");
            return same;
        }
        finally
        {
            // Also runs when Write failed and left no file here; File.Delete accepts a missing
            // file.
            File.Delete(fresh);
        }
    }

    /// <summary>One run of the program in a virtual display per picture, all at once; each draws its frames and writes the last.</summary>
    private static int TakePictures(IEnumerable<Replay> chosen, string replays, string outDir, string program)
    {
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"ReplayMaker: the program {program} is not built (dotnet build src/App -c Release), or pass --program.");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        // Each run gets its own subdirectory of this one, named after its picture, so that runs
        // going on at the same time do not share data.
        var data = Path.Combine(Path.GetTempPath(), "islefall-pictures-" + Guid.NewGuid().ToString("N"));
        var runs = new List<(string Png, Process Process)>();
        try
        {
            foreach (var r in chosen)
                foreach (var p in r.Pictures)
                {
                    var png = Path.Combine(Path.GetFullPath(outDir), p.Name + ".png");
                    var info = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    // Passed one by one, so an argument with spaces, such as the "-screen ..."
                    // one, reaches xvfb-run whole without quoting.
                    foreach (var a in PictureCommand(r, p, Path.Combine(replays, r.FileName), png, Path.Combine(data, p.Name), program)) info.ArgumentList.Add(a);
                    var process = Process.Start(info)!;
                    // Both outputs are redirected and must be drained: a child that fills a pipe
                    // nobody reads would block, and the wait below would never end.
                    _ = process.StandardOutput.ReadToEndAsync();
                    _ = process.StandardError.ReadToEndAsync();
                    runs.Add((png, process));
                }
            var failed = 0;
            // Waiting starts only after every process was launched, so the runs overlap; results
            // are printed in launch order.
            foreach (var (png, process) in runs)
            {
                process.WaitForExit();
                var ok = process.ExitCode == 0 && File.Exists(png);
                if (!ok) failed++;
                Console.WriteLine(ok ? png : $"{png}: the program exited with {process.ExitCode}");
            }
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var (_, process) in runs) process.Dispose();
            // The directory is not created here, so it may be missing if no run got far enough to
            // make it.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The documented command line that shows <paramref name="picture"/>: the program replays the input in the window.</summary>
    internal static IEnumerable<string> PictureCommand(Replay replay, Picture picture, string recording, string png, string dataDirectory, string program) =>
    [
        "-a", "-s", "-screen 0 1280x720x24", "dotnet", program,
        "--scene", replay.Scene, "--seed", replay.Seed.ToString(CultureInfo.InvariantCulture), "--fixed-dt", Seconds(replay.FrameDelta),
        "--replay-input", recording, "--frames", picture.Frame.ToString(CultureInfo.InvariantCulture),
        "--data-dir", dataDirectory, "--screenshot", png,
    ];

    /// <summary>
    /// The shortest text that parses back to the same float, with a point in every locale: 0.02f
    /// gives "0.02". The replay thus runs at the frame time it was recorded with.
    /// </summary>
    private static string Seconds(float s) => s.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches upward from the executable first and then from the working directory, so the tool
    /// also works when its binaries lie outside the repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Islefall.sln"))) return dir.FullName;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Islefall.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("Run ReplayMaker inside the repository (no Islefall.sln found above it).");
    }
}
