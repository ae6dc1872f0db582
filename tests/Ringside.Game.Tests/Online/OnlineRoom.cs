using System.Collections.Concurrent;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Game.Online;
using Ringside.Game.Scenes;
using Ringside.Net;

namespace Ringside.Game.Tests.Online;

/// <summary>A room server on loopback and game devices (headless worlds) running the online fight scene, stepped frame by frame in turn.</summary>
public sealed class OnlineRoom : IDisposable
{
    public readonly RoomServer Server;
    public readonly ConcurrentQueue<string> ServerLog = new();
    readonly List<Device> devices = [];
    readonly List<RoomClient> raws = [];

    public OnlineRoom()
    {
        Server = new RoomServer(new RoomServerOptions(), ServerLog.Enqueue);
        Server.Start(0);
        Server.StartPollingThread();
    }

    public string Address => $"127.0.0.1:{Server.Port}";

    /// <summary>A game device that loads the online fight scene.</summary>
    public Device Join(int seed, string address = null)
    {
        var device = new Device(address ?? Address, seed);
        devices.Add(device);
        return device;
    }

    /// <summary>A bare room client in the lobby, for a player that is not this game.</summary>
    public RoomClient Raw()
    {
        var client = new RoomClient(null, new RoomClientOptions());
        raws.Add(client);
        client.Connect("127.0.0.1", Server.Port, OnlineFightScene.ServerName);
        Until(() => client.InLobby, "raw client in the lobby");
        return client;
    }

    /// <summary>Steps every device one frame at a time until <paramref name="done"/> holds; <paramref name="check"/> runs after every frame.</summary>
    public void Until(Func<bool> done, string what, int maxFrames = 3000, Action check = null)
    {
        for (int frame = 0; frame < maxFrames; frame++)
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
        // Loopback still takes real time; a frame of headless game time takes next to none.
        Thread.Sleep(1);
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

    public Device(string serverAddress, int seed, bool serve = false)
    {
        Game = GameBoot.Headless(new GameOptions { Seed = seed, ServerAddress = serverAddress, Serve = serve, StartScene = OnlineFightScene.Name });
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
    public bool LoggedPart(string part) => Host.LogLines.Any(l => l.Contains(part, StringComparison.Ordinal));
}
