/*
 * Runs one or more relays beside a room directory until the process is told to stop. Main has
 * Parse fill a Settings, starts the directory host (embedded, or a cluster through Redis), then
 * builds a RelayGroup whose relays reach the directory through links made from the host's grain
 * factory. The directory therefore has to be up before the relays and is taken down after them.
 * The exit code is 0 after help or a normal stop, 1 when the directory or the relays fail, and 2
 * for bad arguments.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Ringside.Net;
using Ringside.Net.Transport;
using Ringside.Net.Wire;
using Ringside.RoomDirectory;

namespace Ringside.Server;

/// <summary>Standalone relay: room servers whose rooms are listed in the room directory, each polled on a thread of its own until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    const string Usage =
        "Ringside.Server [--port 5055] [--bind 127.0.0.1|::1|ADDRESS] [--public-address HOST] [--app-version LABEL] [--allow-rpc SetName,TakeDamage,TakeStamina]\n" +
        "                [--cluster redis://HOST:PORT [--silo-port 11111] [--gateway-port 0]] [--workers 1] [LIMIT N]...\n" +
        "Without --cluster the room directory runs inside this process, for this relay alone.\n" +
        "--workers N runs N relays in this process, on --port and the N-1 ports after it, a thread each; new rooms go to the least busy.\n" +
        "Limits (defaults in brackets):";

    /// <summary>A limit of the server on the command line: a whole number from <see cref="Min"/> to <see cref="Max"/>.</summary>
    sealed record Limit(string Flag, int Min, int Max, Func<RoomServerOptions, int> Get, Func<RoomServerOptions, int, RoomServerOptions> Set);

    /// <summary>
    /// Parse and the help text both walk this table, so a new row is read, range-checked and listed
    /// without further code. Set returns a changed copy of the options, which the caller has to
    /// store. Both bounds are inclusive: --max-room-size accepts 2 and 255 and refuses 1 and 256.
    /// </summary>
    static readonly Limit[] Limits =
    [
        new("--max-peers", 1, 1_000_000, o => o.MaxPeers, (o, n) => o with { MaxPeers = n }),
        new("--max-peers-per-address", 1, 1_000_000, o => o.MaxPeersPerAddress, (o, n) => o with { MaxPeersPerAddress = n }),
        new("--max-rooms", 1, 1_000_000, o => o.MaxRooms, (o, n) => o with { MaxRooms = n }),
        new("--max-room-size", 2, byte.MaxValue, o => o.MaxRoomSize, (o, n) => o with { MaxRoomSize = n }),
        new("--max-views-per-player", 1, Protocol.ViewsPerActor - 1, o => o.MaxViewsPerPlayer, (o, n) => o with { MaxViewsPerPlayer = n }),
        new("--max-buffered-rpcs", 0, 1_000_000, o => o.MaxBufferedRpcsPerRoom, (o, n) => o with { MaxBufferedRpcsPerRoom = n }),
        new("--max-message-bytes", 256, 1 << 20, o => o.MaxMessageBytes, (o, n) => o with { MaxMessageBytes = n }),
        new("--max-messages-per-second", 1, 1_000_000, o => o.MaxMessagesPerSecond, (o, n) => o with { MaxMessagesPerSecond = n }),
        new("--max-packets-per-second", 1, 1_000_000, o => o.MaxPacketsPerSecond, (o, n) => o with { MaxPacketsPerSecond = n }),
        new("--max-unacknowledged", 16, 1_000_000, o => o.MaxUnacknowledgedReliable, (o, n) => o with { MaxUnacknowledgedReliable = n }),
        new("--violation-limit", 0, 1_000_000, o => o.ViolationLimit, (o, n) => o with { ViolationLimit = n }),
    ];

    sealed class Settings
    {
        /// <summary>
        /// These are fields because Parse passes several of them straight to TryParse as out
        /// arguments, which a property could not be.
        /// </summary>
        public int Port = 5055;
        public RoomServerOptions Options = new();
        public string? PublicAddress;
        public string? Redis;
        public int SiloPort = 11111;
        public int GatewayPort;
        public int Workers = 1;
    }

    public static async Task<int> Main(string[] args)
    {
        var settings = new Settings();
        string? problem = Parse(args, settings);
        // "help" shares the return value with real problems, so it has to be tested before the
        // null check below, or asking for help would exit with 2.
        if (problem == "help")
        {
            Console.WriteLine(Usage);
            // A fresh instance, because the parsed options may already hold limits that were given
            // ahead of --help.
            var defaults = new RoomServerOptions();
            foreach (var limit in Limits) Console.WriteLine($"  {limit.Flag} N  ({limit.Get(defaults)})");
            return 0;
        }
        if (problem != null)
        {
            Console.Error.WriteLine($"{problem} (try --help)");
            return 2;
        }
        void Log(string line) => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
        UdpNetwork.Log = Log;

        var options = settings.Options;
        // The host under which the relays are listed in the directory; without --public-address it
        // is the address they bind to.
        string publicHost = settings.PublicAddress ?? options.BindAddress;
        // The cluster needs an IP address where the relays may be listed under a name. When
        // publicHost is a host name, the silo advertises the bind address instead, and Parse only
        // lets --bind through if it parses as an IP address.
        var cluster = settings.Redis == null
            ? ClusterChoice.Embedded()
            : new ClusterChoice(settings.Redis, IPAddress.TryParse(publicHost, out var ip) ? ip : IPAddress.Parse(options.BindAddress), settings.SiloPort, settings.GatewayPort);
        IHost directory;
        try
        {
            directory = await DirectoryHost.StartAsync(cluster);
        }
        catch (Exception e)
        {
            // GetBaseException goes down to the innermost cause, since the outer exception of a
            // failed host start often says little.
            Console.Error.WriteLine($"the room directory could not start: {e.GetBaseException().Message}");
            return 1;
        }
        Log(settings.Redis == null
            ? "[server] room directory: in this process"
            : $"[server] room directory: cluster through Redis at {settings.Redis}, silo {cluster.Advertised}:{cluster.SiloPort}");

        var grains = directory.Services.GetRequiredService<IGrainFactory>();
        // Relays share the host, so the port is what tells their directory entries apart: --port
        // 5055 with --workers 3 gives entries ending in 5055, 5056 and 5057.
        IRoomDirectory LinkFor(int relay, int port)
        {
            string address = new ServerEndpoint(publicHost, port).ToString();
            return new RelayLink(grains, new RelayEndpoint(address, address), Log);
        }
        // A single relay logs its lines plain; with several, each line is prefixed with the
        // relay's number so that the mixed output can be told apart.
        Action<string> LogFor(int relay) => settings.Workers == 1 ? Log : line => Log($"relay {relay}: {line}");
        var server = new RelayGroup(settings.Workers, settings.Port, options, LinkFor, LogFor);
        try
        {
            // Start sits inside the try so that a failure, such as a port already in use, still
            // passes through the finally block and takes the directory down too.
            server.Start();
            RunUntilStopped();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // The relays stop first, while the directory their links talk to is still running. The
            // directory then gets five seconds for an orderly stop before it is disposed.
            server.Stop();
            await directory.StopAsync(TimeSpan.FromSeconds(5));
            directory.Dispose();
        }
        Console.WriteLine("bye");
        return 0;
    }

    static void RunUntilStopped()
    {
        // Both signal handlers run on other threads and only set this event; the shutdown itself
        // happens on the caller's side once Wait returns.
        using var stop = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            // Without Cancel the runtime would end the process as soon as the handler returned,
            // and Main's finally block would not run. The SIGTERM handler cancels for the same
            // reason.
            e.Cancel = true;
            stop.Set();
        };
        // The registration holds only until it is disposed, so it has to live in a local that
        // outlasts the Wait.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Set();
        });
        stop.Wait();
    }

    /// <summary>Fills the settings; the problem with the arguments, "help", or null when they are fine.</summary>
    static string? Parse(string[] args, Settings s)
    {
        for (int i = 0; i < args.Length; i++)
        {
            // Null on the last argument. Guards that need a value then fail and the argument ends
            // in the default case, hence "unknown or incomplete".
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // NumberStyles.None admits digits only, so "-1", "+80" and " 80" all fail and no lower
            // bound is needed. Zero passes here; the callers that cannot use it refuse it
            // themselves.
            bool Port(out int port) => int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
            if (Array.Find(Limits, l => l.Flag == args[i]) is { } limit)
            {
                if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < limit.Min || n > limit.Max)
                    return $"{limit.Flag} takes a whole number from {limit.Min} to {limit.Max}";
                s.Options = limit.Set(s.Options, n);
                i++;
                continue;
            }
            switch (args[i])
            {
                // A guard writes its field even when it then fails: --port 70000 stores 70000
                // before falling to the default case. Main returns on the reported problem without
                // using the settings.
                case "--port" when Port(out s.Port): i++; break;
                case "--silo-port" when Port(out s.SiloPort) && s.SiloPort > 0: i++; break;
                case "--workers" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out s.Workers) && s.Workers is >= 1 and <= 64: i++; break;
                case "--gateway-port" when Port(out s.GatewayPort): i++; break;
                case "--app-version" when next != null: s.Options = s.Options with { AppVersion = next }; i++; break;
                case "--bind" when next != null && IPAddress.TryParse(next, out _): s.Options = s.Options with { BindAddress = next }; i++; break;
                case "--public-address" when next != null && Uri.CheckHostName(next) != UriHostNameType.Unknown: s.PublicAddress = next; i++; break;
                case "--allow-rpc" when next != null:
                    // Empty entries are dropped and names trimmed, so "A, ,B" gives A and B.
                    // Giving the flag again replaces the list.
                    s.Options = s.Options with { AllowedRpcs = next.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) };
                    i++;
                    break;
                case "--cluster" when next != null:
                    if (ClusterChoice.ParseRedis(next, out string endpoint) is { } bad) return bad;
                    s.Redis = endpoint;
                    i++;
                    break;
                case "-h" or "--help": return "help";
                default: return $"unknown or incomplete argument '{args[i]}'";
            }
        }
        // Checked after the loop because the flags come in any order, and --port and --workers are
        // only final here.
        if (s.Port == 0) return "--port needs a fixed port: it is the relay's address in the directory";
        // The last relay takes Port + Workers - 1: port 65535 with one worker just fits, with two
        // it would need 65536.
        if (s.Port + s.Workers - 1 > 65535) return "--workers takes ports from --port on, and they run past 65535";
        return null;
    }
}
