using System.Collections.Concurrent;
using System.Diagnostics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Net;
using Ringside.Net.Transport;

namespace Ringside.Game.Tests.Online;

/// <summary>What the devices and the server of a test talk over.</summary>
public enum Link
{
    /// <summary>Real UDP on loopback, the server polled on its own thread.</summary>
    Udp,

    /// <summary>An in-memory network without delay or loss, in lock-step.</summary>
    Memory,

    /// <summary>In lock-step at 80 ± 20 ms each way with 2% of packets lost.</summary>
    LossyMemory,

    /// <summary>In lock-step at 200 ± 40 ms each way with 10% of packets lost.</summary>
    HarshMemory,
}

/// <summary>A room server and game devices (headless worlds) running the online fight scene, stepped frame by frame in turn.</summary>
/// <remarks>
/// Over loopback UDP the server polls on its own thread and the frames are paced at 60 a second of real time, as a
/// window's would be: the streams go out by real time, and the game's own timing (attacks, holds) must keep pace with
/// them. Over an in-memory network everything runs in lock-step on the test's thread: the devices, then the server,
/// then a frame of network time.
/// </remarks>
public sealed class OnlineRoom : IDisposable
{
    // A headless frame, which is also how far network time moves per frame in lock-step.
    static readonly TimeSpan FrameTime = TimeSpan.FromSeconds(1.0 / 60);

    // Loopback takes real time, which a loaded machine stretches: there the frame budget alone would give up too soon.
    internal static readonly TimeSpan LoopbackPatience = TimeSpan.FromSeconds(30);

    public readonly RoomServer Server;
    public readonly ConcurrentQueue<string> ServerLog = new();
    readonly MemoryNetwork memory;
    readonly List<Device> devices = [];
    readonly List<RoomClient> raws = [];
    readonly System.Diagnostics.Stopwatch realTime = System.Diagnostics.Stopwatch.StartNew();
    long frames;

    public OnlineRoom(Link link = Link.Udp)
    {
        memory = link switch
        {
            Link.Memory => new MemoryNetwork(seed: 1),
            Link.LossyMemory => new MemoryNetwork(seed: 1, new LinkConditions(TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), 0.02)),
            Link.HarshMemory => new MemoryNetwork(seed: 1, new LinkConditions(TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(40), 0.10)),
            _ => null,
        };
        Server = new RoomServer(new RoomServerOptions(), ServerLog.Enqueue, network: memory);
        Server.Start(0);
        if (memory == null) Server.StartPollingThread();
    }

    public string Address => $"127.0.0.1:{Server.Port}";

    INetwork Network => (INetwork)memory ?? UdpNetwork.Instance;

    /// <summary>A game device that loads the online fight scene.</summary>
    public Device Join(int seed, string address = null, bool autoplay = false)
    {
        var device = new Device(address ?? Address, seed, Network, autoplay: autoplay);
        devices.Add(device);
        return device;
    }

    /// <summary>Two devices in one room, the first its master, each spawned with its match under way.</summary>
    public (Device First, Device Second) Pair(int seed = 1, bool autoplay = false)
    {
        var first = Join(seed, autoplay: autoplay);
        Until(() => first.Client.InRoom, "the first player opens a room");
        var second = Join(seed + 1, autoplay: autoplay);
        Until(() => first.Director.Enabled && second.Director.Enabled && first.OwnsItsFighter && second.OwnsItsFighter, "both devices spawn with their fighters");
        return (first, second);
    }

    /// <summary>Steps both devices until the round runs on both.</summary>
    public void UntilFighting(Device first, Device second) =>
        Until(() => first.Director.Round.RoundStarted && second.Director.Round.RoundStarted, "the round runs on both devices", maxFrames: 600);

    /// <summary>The device's game goes away as a closed window would; it is stepped no more.</summary>
    public void Drop(Device device)
    {
        devices.Remove(device);
        device.Game.Dispose();
    }

    /// <summary>A bare room client in the lobby, for a player that is not this game.</summary>
    public RoomClient Raw()
    {
        var client = new RoomClient(null, new RoomClientOptions(), Network);
        raws.Add(client);
        client.Connect("127.0.0.1", Server.Port, OnlineFightScene.ServerName);
        Until(() => client.InLobby, "raw client in the lobby");
        return client;
    }

    /// <summary>Steps every device one frame at a time until <paramref name="done"/> holds; <paramref name="check"/> runs after every frame.</summary>
    public void Until(Func<bool> done, string what, int maxFrames = 3000, Action check = null)
    {
        var wall = Stopwatch.StartNew();
        for (int frame = 0; frame < maxFrames || (memory == null && wall.Elapsed < LoopbackPatience); frame++)
        {
            if (done()) return;
            Frame();
            check?.Invoke();
        }
        var logs = devices.Select((d, i) => $"device {i}:\n  " + string.Join("\n  ", d.Host.LogLines.TakeLast(25)));
        Assert.Fail($"timed out waiting for: {what}\n{string.Join("\n", logs)}");
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    void Frame()
    {
        foreach (var d in devices) d.Host.Step();
        foreach (var r in raws) r.Service();
        if (memory != null)
        {
            Server.PollEvents();
            memory.Advance(FrameTime);
        }
        else
        {
            var due = FrameTime * ++frames - realTime.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
    }

    public void Dispose()
    {
        foreach (var d in devices) d.Game.Dispose();
        foreach (var r in raws) r.Dispose();
        Server.Dispose();
    }
}

/// <summary>One game device in the online fight scene, with handles on its scene's parts.</summary>
public sealed class Device
{
    public readonly HeadlessGame Game;

    public Device(string serverAddress, int seed, INetwork network = null, bool serve = false, bool autoplay = false)
    {
        Game = GameBoot.Headless(new GameOptions
        {
            Seed = seed, ServerAddress = serverAddress, Serve = serve, Network = network, StartScene = OnlineFightScene.Name, Autoplay = autoplay,
        });
    }

    public HeadlessHost Host => Game.Host;
    public World World => Host.World;
    public OnlineService Online => Game.Services.Online;
    public Scene Scene => World.Scene;
    public RoomClient Client => Online.Client;
    public bool InOnlineScene => World.Scenes.CurrentName == OnlineFightScene.Name;
    public GameObject Settings => World.FindWithTag(HitReaction.DirectorTag);
    public FKManage Director => Settings.GetComponent<FKManage>();
    public GlobalNetworkControl Net => Settings.GetComponent<GlobalNetworkControl>();
    public GameObject Fighter(int viewId) => Scene.All<RoomView>().Find(v => v.ViewId == viewId).GameObject;
    public GameObject HostPlayer => Fighter(OnlineFightScene.HostViewId);
    public GameObject ClientPlayer => Fighter(OnlineFightScene.ClientViewId);
    public User_Stats Stats(GameObject fighter) => fighter.GetComponent<User_Stats>();
    public bool Logged(string line) => Host.Memory.Contains(line);
    public GameObject Own => Client.IsMasterClient ? HostPlayer : ClientPlayer;
    public GameObject Opponent => Client.IsMasterClient ? ClientPlayer : HostPlayer;
    public bool OwnsItsFighter => Client.InRoom && Own.GetComponent<RoomView>().IsMine;
    public string Notice => Net.Notice.Shown;
    public void Click(string button) => Scene.All<Button>().Find(b => b.Name == button).OnClick.Invoke(World);
    public List<string> Faults() => [.. Host.Memory.Entries.Where(e => e.FromEngine && e.Level == LogLevel.Error).Select(e => e.Text)];
    public bool LoggedPart(string part) => Host.LogLines.Any(l => l.Contains(part, StringComparison.Ordinal));
}
