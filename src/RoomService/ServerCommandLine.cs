/*
 * Turns command-line arguments into server options, starts the server in the background and keeps
 * the calling thread waiting until a stop signal arrives. Run drives it all: it parses, starts the
 * host, prints the listening line and then loops, printing a counters line at each interval if one
 * was asked for. SIGTERM and the console's cancel key both set one event that ends this loop,
 * after which the server is disposed. With the control option, a second thread answers commands
 * from standard input and shares the output writer with Run. Exit codes are 0 after a requested
 * stop, 1 when the server cannot start and 2 for bad arguments.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Islefall.RoomService.Protocol;
using Islefall.RoomService.Server;

namespace Islefall.RoomService;

/// <summary>Command line of the standalone server: options, start, run until told to stop.</summary>
public static class ServerCommandLine
{
    /// <summary>First words of the line printed once the socket is bound; tools read the port from it.</summary>
    public const string ListeningPrefix = "listening on ";

    /// <summary>First word of the periodic counters line (<c>--stats-interval</c>).</summary>
    public const string StatsPrefix = "stats ";

    /// <summary>First word of the line answering <see cref="CollectCommand"/>.</summary>
    public const string MemoryPrefix = "memory ";

    /// <summary>Line on standard input (with <c>--control-stdin</c>) that forces a full collection and prints the memory left.</summary>
    public const string CollectCommand = "collect";

    /// <summary>
    /// A static readonly field and not a const, since the shard limit is formatted by a method
    /// call, which a constant cannot contain.
    /// </summary>
    private static readonly string Usage =
        "usage: Islefall.RoomService [--port N] [--bind ADDRESS] [--app-id TEXT] [--version-text TEXT|--any-version]\n" +
        "       [--max-connections N] [--max-per-address N] [--max-connects-per-second N] [--max-rooms N]\n" +
        "       [--max-views N] [--max-buffered N] [--max-message-bytes N] [--max-messages-per-second N]\n" +
        "       [--message-burst N] [--max-buffered-per-member N] [--max-views-per-member N]\n" +
        "       [--max-room-entries-per-address N] [--max-deferred-per-client N] [--offender-cooldown-seconds N]\n" +
        "       [--directory redis://HOST:PORT [--public-address HOST:PORT] [--server-id ID] [--directory-prefix TEXT]]\n" +
        "       [--shards N] [--stats-interval SECONDS] [--control-stdin] [--quiet]\n" +
        "Shards (default: one per core, at most " + RoomServerHost.MaxShards.ToString(CultureInfo.InvariantCulture) + ") listen on --port and the ports after it.\n" +
        "A directory that asks for a password reads it from " + Directory.DirectoryAddress.PasswordVariable + ".";

    /// <summary>Parses <paramref name="args"/>, runs the server and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Taken out before parsing because TryParse does not know this flag and would read the
        // next argument as its value: "--control-stdin --quiet" would end in "not a number:
        // --quiet".
        var controlStdin = args.Contains(ControlStdinOption);
        if (!TryParse(args.Where(a => a != ControlStdinOption).ToArray(), output, out var options, out var problem, out var statsSeconds))
        {
            error.WriteLine(problem);
            error.WriteLine(Usage);
            return 2;
        }
        // Set by either signal handler and waited on below. It is declared before the server, so
        // it is disposed after it.
        using var stop = new ManualResetEventSlim();
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            // Cancelling the default action keeps the process alive, so that Run can leave its
            // loop and dispose the server on the way out.
            context.Cancel = true;
            stop.Set();
        });
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        RoomServerHost server;
        // These three kinds of start failure become a one-line message and exit code 1. Any other
        // exception leaves Run with its stack trace intact.
        try
        {
            server = new RoomServerHost(options).RunInBackground();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        // Disposal runs in reverse order of declaration, so the server goes first, while the
        // SIGTERM registration and the event still exist.
        using var running = server;
        // Ports come from the running shards, not from the options, because port 0 there means any
        // free port.
        var ports = string.Join(' ', server.Shards.Select(s => s.Port.ToString(CultureInfo.InvariantCulture)));
        output.WriteLine($"{ListeningPrefix}{options.BindAddress}:{server.Port.ToString(CultureInfo.InvariantCulture)} (protocol {ProtocolConstants.Version}; " +
            $"{server.Shards.Count.ToString(CultureInfo.InvariantCulture)} {(server.Shards.Count == 1 ? "shard" : "shards")} on ports {ports})");
        // Flushed at once, so that a tool waiting on a pipe for the port is not held up by
        // buffering.
        output.Flush();
        // Started after the listening line is out, so no answer to a command can come before it.
        if (controlStdin) StartControlReader(server, output);
        // Wait returns false on a time-out, which prints one stats line and waits again, and true
        // once the event is set, which ends the loop. With an interval of 0 the wait has no
        // time-out and the body never runs.
        while (!stop.Wait(statsSeconds > 0 ? TimeSpan.FromSeconds(statsSeconds) : Timeout.InfiniteTimeSpan))
        {
            output.WriteLine(StatsLine(server));
            output.Flush();
        }
        return 0;
    }

    /// <summary>One line of the server's counters, for operators and load tools.</summary>
    public static string StatsLine(RoomServerHost server)
    {
        // Taken once, so the dropped total and the reasons printed beside it come from the same
        // copy. The values read from the server and the garbage collector are fetched while the
        // line is built.
        var s = server.Snapshot();
        // The invariant culture keeps the decimal point a point on any machine, so tools can parse
        // the line.
        return string.Create(CultureInfo.InvariantCulture,
            $"{StatsPrefix}connections={server.ConnectionCount} rooms={server.RoomCount} received={s.MessagesReceived} dropped={s.TotalDropped} " +
            $"oversize={s.DroppedOversize} malformed={s.DroppedMalformed} unknownType={s.DroppedUnknownType} unknownView={s.DroppedUnknownView} " +
            $"notAllowed={s.DroppedNotAllowed} rateLimited={s.DroppedRateLimited} refusedConnections={s.ConnectionsRefused} " +
            $"offendersDisconnected={s.OffendersDisconnected} backlogDisconnected={s.BacklogDisconnected} " +
            $"deferred={s.Deferred} fanOutDropped={s.DroppedFanOut} overloadDisconnected={s.OverloadDisconnected} latePolls={s.LatePolls} " +
            $"maxPollGapMs={s.MaxPollGapMicros / 1000.0:F1} memoryTrims={server.MemoryTrimCount} " +
            $"redirects={server.RedirectCount} directoryCommands={server.DirectoryCommands} directoryUp={(server.IsDirectoryAvailable ? 1 : 0)} " +
            $"heapMb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} roomsByShard={string.Join(',', server.Shards.Select(x => x.RoomCount))} " +
            $"sparePackets={server.SparePackets} allocatedMb={GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):F1} " +
            $"gc0={GC.CollectionCount(0)} gc2={GC.CollectionCount(2)} gcPauseMs={GC.GetTotalPauseDuration().TotalMilliseconds:F1}");
    }

    private const string ControlStdinOption = "--control-stdin";

    /// <summary>
    /// Reads commands from standard input on a thread of its own; load tools use it to tell live memory from
    /// garbage. An input that ends stops the reader, not the server.
    /// </summary>
    private static void StartControlReader(RoomServerHost server, TextWriter output)
    {
        // A background thread, because ReadLine may block for good and a foreground thread would
        // then keep the process from exiting after Run returns.
        var reader = new Thread(() =>
        {
            // ReadLine gives null at the end of the input, which fails the pattern and ends the
            // thread.
            while (Console.In.ReadLine() is { } line)
            {
                // Spaces around the command are ignored but case counts; other lines are skipped
                // without an answer.
                if (line.Trim() != CollectCommand) continue;
                // Built before the lock is taken, so the slow blocking collections do not hold the
                // writer.
                var text = MemoryLine(server);
                lock (output)
                {
                    output.WriteLine(text);
                    output.Flush();
                }
            }
        })
        { IsBackground = true, Name = "room-server-control" };
        reader.Start();
    }

    /// <summary>Forces a full compacting collection and reports what the process holds after it.</summary>
    public static string MemoryLine(RoomServerHost server)
    {
        // This setting lasts for one blocking full collection and then falls back to the default,
        // so it must be set before the first Collect.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // Objects with finalizers outlive the first collection. Letting the finalizers run here
        // allows the second collection to reclaim them, so the figures come closer to live memory.
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // Describes the latest collection, so it has to be read after both.
        var info = GC.GetGCMemoryInfo();
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        const double mb = 1024.0 * 1024.0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{MemoryPrefix}connections={server.ConnectionCount} rooms={server.RoomCount} heapMb={GC.GetTotalMemory(false) / mb:F1} " +
            $"committedMb={info.TotalCommittedBytes / mb:F1} rssMb={process.WorkingSet64 / mb:F1}");
    }

    /// <summary>Reads the options; false with a message for anything it does not understand.</summary>
    public static bool TryParse(string[] args, TextWriter log, out RoomServerOptions options, out string problem, out int statsSeconds)
    {
        // The out values get their defaults first, so each early return below leaves them
        // assigned. After a failure, options holds whatever was parsed up to that point.
        statsSeconds = 0;
        options = new RoomServerOptions { Log = log.WriteLine };
        problem = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // Flags without a value are handled before the check for a following argument, so they
            // may stand last on the command line.
            if (name == "--quiet")
            {
                options = options with { Log = null };
                continue;
            }
            if (name == "--any-version")
            {
                options = options with { VersionText = null };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"missing value after {name}";
                return false;
            }
            // Moves the index past the value, so the loop goes on with the next name. The value is
            // taken as it is, even if it looks like an option: "--app-id --quiet" sets the id to
            // "--quiet".
            var value = args[++i];
            switch (name)
            {
                case "--bind":
                    // Takes literal addresses; a host name is refused because nothing is resolved
                    // here.
                    if (!IPAddress.TryParse(value, out _))
                    {
                        problem = $"not an IP address: {value}";
                        return false;
                    }
                    options = options with { BindAddress = value };
                    break;
                case "--directory":
                    if (!Directory.DirectoryAddress.TryParse(value, out _, out problem)) return false;
                    options = options with { Directory = value };
                    break;
                case "--public-address":
                    // The last colon splits host from port, so a host with colons of its own
                    // works: in "[::1]:27450" it is at index 5 and the port is 27450. An index of
                    // 0 or -1 means an empty host or no colon, and both are refused.
                    var colon = value.LastIndexOf(':');
                    if (colon <= 0 || !int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var publicPort) || publicPort is < 1 or > 65535)
                    {
                        problem = $"--public-address takes HOST:PORT, not {value}";
                        return false;
                    }
                    options = options with { PublicAddress = value };
                    break;
                case "--server-id" or "--directory-prefix":
                    // One check for both options, as they share the same length and character
                    // rules; the name then decides which property is set.
                    if (value.Length is 0 or > 64 || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
                    {
                        problem = $"{name} takes 1 to 64 letters, digits and - _ . :";
                        return false;
                    }
                    options = name == "--server-id" ? options with { DirectoryServerId = value } : options with { DirectoryKeyPrefix = value };
                    break;
                case "--app-id": options = options with { ApplicationId = value }; break;
                case "--version-text": options = options with { VersionText = value }; break;
                default:
                    // Every option not named above needs a number. NumberStyles.None allows digits
                    // alone, so "-5" and "1,000" fail and the number is never negative. A value
                    // past the int range fails here too.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
                    {
                        problem = $"not a number: {value}";
                        return false;
                    }
                    switch (name)
                    {
                        // When a guard does not hold, the switch falls through to its default
                        // case: 70000 is reported as out of range. 0 passes and asks for any free
                        // port.
                        case "--port" when number <= 65535: options = options with { Port = number }; break;
                        case "--max-connections": options = options with { MaxConnections = number }; break;
                        case "--max-per-address": options = options with { MaxConnectionsPerAddress = number }; break;
                        case "--max-connects-per-second": options = options with { MaxConnectsPerAddressPerSecond = number }; break;
                        case "--max-rooms": options = options with { MaxRooms = number }; break;
                        case "--max-views": options = options with { MaxViewsPerRoom = number }; break;
                        case "--max-buffered": options = options with { MaxBufferedRpcsPerRoom = number }; break;
                        case "--max-message-bytes": options = options with { MaxMessageBytes = number }; break;
                        case "--max-messages-per-second": options = options with { MaxMessagesPerSecond = number }; break;
                        case "--message-burst": options = options with { MessageBurst = number }; break;
                        case "--max-buffered-per-member": options = options with { MaxBufferedRpcsPerMember = number }; break;
                        case "--max-views-per-member": options = options with { MaxViewsPerMember = number }; break;
                        case "--max-room-entries-per-address": options = options with { MaxRoomEntriesPerAddress = number }; break;
                        case "--max-deferred-per-client": options = options with { MaxDeferredPerClient = number }; break;
                        case "--offender-cooldown-seconds": options = options with { OffenderCooldown = TimeSpan.FromSeconds(number) }; break;
                        // Returned beside the options, since it steers the loop in Run and not the
                        // server.
                        case "--stats-interval": statsSeconds = number; break;
                        // 0 is refused here; leaving the option out keeps the property's 0, which
                        // means one shard per core up to the limit.
                        case "--shards" when number is >= 1 and <= RoomServerHost.MaxShards: options = options with { Shards = number }; break;
                        default:
                            // Reached by an unknown name with a numeric value as well as by a
                            // known one whose guard failed, hence the double wording.
                            problem = $"unknown option or value out of range: {name} {value}";
                            return false;
                    }
                    break;
            }
        }
        return true;
    }
}
