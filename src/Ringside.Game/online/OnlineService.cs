using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Game.Online;

/// <summary>The world's link to the room service: the server address, an optional in-process server, and the scene's room client.</summary>
/// <remarks>
/// The client belongs to the scene that first asks for it and is disposed when that scene unloads, so a scene change
/// leaves the room, unless the scene carries the room into the next one (a rematch). The in-process server lives as long
/// as the run.
/// </remarks>
public sealed class OnlineService : WorldSystem
{
    /// <summary>Rejected remote calls or streams tolerated from one player before all its traffic is ignored.</summary>
    public const int ViolationLimit = 10;

    readonly World world;
    readonly GameSettings settings;
    readonly Dictionary<int, int> violations = [];
    RoomClient? client;
    string? addressOverride;
    bool carryRoom;
    double nextRefusalLine;
    int refusalsUnlogged;

    internal OnlineService(World world, GameSettings settings)
    {
        this.world = world;
        this.settings = settings;
    }

    /// <summary>host:port of the room server: the command line's choice, else the game's settings.</summary>
    public string ServerAddress
    {
        get => addressOverride ?? settings.ServerAddress;
        set => addressOverride = value;
    }

    /// <summary>The server this game hosts in process, if it hosts one.</summary>
    public RoomServer? HostedServer { get; private set; }

    /// <summary>When set, the room client's own lines go to the log too.</summary>
    public bool Verbose { get; set; }

    /// <summary>Settings for the clients made from now on (a bench turns on transport statistics).</summary>
    public RoomClientOptions ClientOptions { get; set; } = new();

    /// <summary>What the clients and the hosted server made from now on talk over: UDP, or an in-memory network in tests.</summary>
    public INetwork Network { get; set; } = UdpNetwork.Instance;

    /// <summary>True while the current scene has a room client, so the game is online.</summary>
    public bool HasClient => client != null;

    /// <summary>The room client of the current scene, made on first use.</summary>
    public RoomClient Client => client ??= new RoomClient(ClientLine, ClientOptions, Network);

    /// <summary>Starts a room server in this process on the server address's host and port, polled on its own thread.</summary>
    public void Host()
    {
        if (HostedServer != null) return;
        var endpoint = Endpoint();
        var bind = endpoint.LocalAddress(out string? problem);
        if (bind == null)
        {
            world.Log.Platform(LogLevel.Error, $"Could not host the room server: {problem}");
            return;
        }
        var server = new RoomServer(new RoomServerOptions { BindAddress = bind.ToString() }, line => world.Log.Platform(LogLevel.Info, line), network: Network);
        // What the transport itself has to say goes to this game's log too, a line each.
        UdpNetwork.Log = line => world.Log.Platform(LogLevel.Warning, line);
        try
        {
            server.Start(endpoint.Port);
        }
        catch (InvalidOperationException e)
        {
            // Another game or a standalone server may hold the port already; this game can still play through it.
            world.Log.Platform(LogLevel.Error, $"Could not host the room server: {e.Message}");
            server.Dispose();
            return;
        }
        server.StartPollingThread();
        HostedServer = server;
    }

    /// <summary>The server address as host and port; a malformed address falls back to the default, with a warning.</summary>
    public ServerEndpoint Endpoint()
    {
        if (ServerEndpoint.TryParse(ServerAddress, out var endpoint, out string? problem)) return endpoint;
        world.Log.Platform(LogLevel.Warning, $"Server address '{ServerAddress}' is not host:port ({problem}); using {DefaultAddress}.");
        return ServerEndpoint.Parse(DefaultAddress);
    }

    public const string DefaultAddress = "127.0.0.1:5055";

    /// <summary>Logs <paramref name="line"/> and counts a rejected message against <paramref name="actor"/>; true while that player's traffic is still heard.</summary>
    public bool Reject(int actor, string line)
    {
        violations.TryGetValue(actor, out int count);
        violations[actor] = ++count;
        world.Log.Platform(LogLevel.Warning, line);
        if (count == ViolationLimit + 1) world.Log.Platform(LogLevel.Warning, $"Ignoring player {actor} from now on");
        return count <= ViolationLimit;
    }

    /// <summary>
    /// Logs a dropped message that may be an honest one made late by lag (a hit that no attack seen here answers): not held
    /// against its sender, and logged at most once every <see cref="RefusalLogSeconds"/> seconds with a count of the rest.
    /// </summary>
    public void Refused(string line)
    {
        double now = world.Time.UnscaledTime;
        if (now < nextRefusalLine)
        {
            refusalsUnlogged++;
            return;
        }
        world.Log.Platform(LogLevel.Warning, refusalsUnlogged == 0 ? line : $"{line}; {refusalsUnlogged} more dropped in the last {RefusalLogSeconds:0} s");
        refusalsUnlogged = 0;
        nextRefusalLine = now + RefusalLogSeconds;
    }

    public const double RefusalLogSeconds = 10;

    /// <summary>False once <paramref name="actor"/> has sent too many rejected messages.</summary>
    public bool Heard(int actor) => !violations.TryGetValue(actor, out int count) || count <= ViolationLimit;

    /// <summary>Leaves the room service: the scene's client and the hosted server.</summary>
    public void Shutdown()
    {
        CloseClient();
        HostedServer?.Dispose();
        HostedServer = null;
    }

    /// <summary>The next scene load keeps the room client, still in its room, for the scene that follows.</summary>
    public void CarryRoomIntoNextScene() => carryRoom = true;

    /// <summary>Draws the name of a room to create; the operating system's random numbers by default, so two games started alike never pick alike.</summary>
    internal Func<string> DrawRoomName { get; set; } = RoomNames.Draw;

    public override void SceneUnloading(World world, Scene scene)
    {
        if (carryRoom) carryRoom = false;
        else CloseClient();
    }

    public override void Shutdown(World world) => Shutdown();

    void CloseClient()
    {
        client?.Dispose();
        client = null;
        violations.Clear();
    }

    void ClientLine(string line)
    {
        if (Verbose) world.Log.Platform(LogLevel.Info, line);
    }
}
