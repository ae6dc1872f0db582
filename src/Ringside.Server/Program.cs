using System.Globalization;
using Ringside.Net;

namespace Ringside.Server;

/// <summary>Standalone room server: polls the relay on the main thread until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 5055;
        string? appVersion = null;
        string bind = "127.0.0.1";
        string[]? allowed = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port): i++; break;
                case "--app-version" when next != null: appVersion = next; i++; break;
                case "--bind" when next != null: bind = next; i++; break;
                case "--allow-rpc" when next != null: allowed = next.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); i++; break;
                case "-h" or "--help":
                    Console.WriteLine("Ringside.Server [--port 5055] [--bind 127.0.0.1] [--app-version LABEL] [--allow-rpc SetName,TakeDamage,TakeStamina]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument '{args[i]}' (try --help)");
                    return 2;
            }
        }

        var options = new RoomServerOptions
        {
            AppVersion = appVersion,
            BindAddress = bind,
            AllowedRpcs = allowed ?? RoomServerOptions.GameRpcs,
        };
        using var stop = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            stop.Set();
        });

        var server = new RoomServer(options, line => Console.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"));
        try
        {
            server.Start(port);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        while (!stop.IsSet)
        {
            server.PollEvents();
            stop.Wait(1);
        }
        server.Stop();
        Console.WriteLine("bye");
        return 0;
    }
}
