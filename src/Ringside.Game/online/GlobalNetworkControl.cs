using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Match;
using Ringside.Net;

namespace Ringside.Game.Online;

/// <summary>Takes an online fight from the scene's start to a running match: connect, find or open a room of two, hand out the fighters, start the director; and back out to the first scene.</summary>
/// <remarks>The room client is serviced here, once per frame on the main thread, so every network callback runs inside this frame handler.</remarks>
public sealed class GlobalNetworkControl : Behaviour, IMatchRoom
{
    public const string RoomPrefix = "SecuredRoom";
    public const string Nickname = "Player Name";
    public const int FirstRoomNumber = 10;
    public const int LastRoomNumber = 998;

    public string ServerName;
    public byte MaxPlayer = 2;
    public bool Connected;
    int PlayersInGame;
    bool spawned;
    public GameObject NetUI;
    public GameObject GameUI;
    public GameObject HostPlayer;
    public GameObject ClientPlayer;
    FKManage ManagerFK;
    bool Exiting;
    NetView unnamed;

    static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    static readonly Vector4 White = Vector4.One;
    static readonly ImmutableArray<string> StateLabels = [.. Enum.GetNames<ClientState>().Select(n => "State: " + n)];
    const float LabelHeight = 22f;
    // The overlay stacks down the left edge, under the fight interface's name and bar band.
    const float OverlayLeft = 12f;
    const float OverlayTop = 132f;

    OnlineService service;
    readonly CountLabel countLabel = new("Total Player Count: ");
    readonly CountLabel pingLabel = new("Ping: ");

    RoomClient Client => service.Client;

    protected override void Awake()
    {
        service = GameServices.Of(World).Online;
        // Bound once; each callback reaches game code through the engine, which reports a fault like any handler's.
        Client.JoinedLobby += () => World.Call(this, nameof(OnJoinedLobby), static c => ((GlobalNetworkControl)c).OnJoinedLobby());
        Client.JoinRandomFailed += (_, _) => World.Call(this, nameof(OnJoinRandomFailed), static c => ((GlobalNetworkControl)c).OnJoinRandomFailed());
        Client.JoinedRoom += () => World.Call(this, nameof(OnJoinedRoom), static c => ((GlobalNetworkControl)c).OnJoinedRoom());
    }

    protected override void Start()
    {
        NetUI.SetActive(false);
        GameUI.SetActive(false);
        ConnectToServer();
        ManagerFK = GetComponent<FKManage>();
        ManagerFK.Finish.Room = this;
    }

    public void ConnectToServer()
    {
        if (Exiting && ManagerFK.Finish.exiting) return;
        Log.Info("Connecting To Relay Server");
        if (Client.IsConnected) Client.Disconnect();
        service.Verbose = true;
        var (host, port) = service.Endpoint();
        Client.Connect(host, port, ServerName);
    }

    void OnJoinedLobby()
    {
        if (Exiting && ManagerFK.Finish.exiting) return;
        Connected = true;
        Log.Info("Joined Lobby");
        Client.JoinRandomRoom();
    }

    void OnJoinRandomFailed()
    {
        Log.Info("Joining to random room has failed!, Creating new room...");
        var options = new RoomOptions { MaxPlayers = MaxPlayer, PlayerTtl = 0 };
        Client.CreateRoom(RoomName(Random), options);
    }

    /// <summary>"SecuredRoom" and a uniform number from 10 to 998.</summary>
    internal static string RoomName(GameRandom random) =>
        RoomPrefix + random.Range(FirstRoomNumber, LastRoomNumber + 1).ToString(CultureInfo.InvariantCulture);

    void OnJoinedRoom()
    {
        Client.SetNickname(Nickname);
        Log.Info("Joined Room");
        NetUI.SetActive(true);
    }

    protected override void Update()
    {
        Client.Service();
        NameOwnFighter();
        if (Connected) OnlineMatchStart();
        if (Exiting || ManagerFK.Finish.exiting)
        {
            if (Client.IsConnected) Client.Disconnect();
            else Scenes.Load(0);
        }
    }

    public void OnlineMatchStart()
    {
        PlayersInGame = Client.PlayerList.Count;
        if (PlayersInGame == MaxPlayer)
        {
            if (!spawned) Spawn();
        }
        else if (Client.IsConnected && Input.GetKeyDown(Key.Escape)) Exiting = true;
    }

    public void Spawn()
    {
        if (Client.IsMasterClient)
        {
            TakeFighter(HostPlayer);
            GiveFighter(ClientPlayer);
            ManagerFK.LocalPlayer = HostPlayer;
            ManagerFK.Enemy = ClientPlayer;
            Client.SetRoomFlags(isOpen: false, isVisible: false);
        }
        else
        {
            TakeFighter(ClientPlayer);
            ManagerFK.LocalPlayer = ClientPlayer;
            ClientPlayer.GetComponent<User_Stats>().InvertedControl = false;
            ManagerFK.Enemy = HostPlayer;
        }
        HostPlayer.GetComponent<MovementSync>().Enabled = true;
        ClientPlayer.GetComponent<MovementSync>().Enabled = true;
        HostPlayer.GetComponent<PlayerNetworkControl>().Enabled = true;
        ClientPlayer.GetComponent<PlayerNetworkControl>().Enabled = true;
        NetUI.SetActive(false);
        GameUI.SetActive(true);
        ManagerFK.MatchStarted = true;
        ManagerFK.Enabled = true;
        spawned = true;
    }

    void TakeFighter(GameObject fighter)
    {
        unnamed = fighter.GetComponent<RoomView>().View;
        Client.RequestOwnership(unnamed);
    }

    // The other devices take a name only from the fighter's owner, so it goes out once the ownership has come back.
    void NameOwnFighter()
    {
        if (unnamed == null || !unnamed.IsMine) return;
        Client.Rpc(unnamed, RoomView.SetNameCall, RpcTarget.AllBuffered, NetValue.Int(Client.LocalActorNumber));
        unnamed = null;
    }

    // The server lets only the master hand out the scene's fighters; the other player's request waits for this.
    void GiveFighter(GameObject fighter)
    {
        foreach (var player in Client.PlayerList)
            if (!player.IsLocal) Client.TransferOwnership(fighter.GetComponent<RoomView>().View, player.ActorNumber);
    }

    /// <summary>The director's way out of the room at the end of the match.</summary>
    public void LeaveRoom() => Client.LeaveRoom();

    protected override void OnGUI()
    {
        Gui.Label(OverlayLeft, OverlayTop, 480f, LabelHeight, StateLabels[(int)Client.State], 18, Client.IsConnected ? White : Red);
        Gui.Label(OverlayLeft, OverlayTop + LabelHeight, 480f, LabelHeight, countLabel.For(Client.PlayerList.Count), 18, White);
        Gui.Label(OverlayLeft, OverlayTop + 2f * LabelHeight, 480f, LabelHeight, pingLabel.For(Client.RoundTripTime), 18, White);
    }

    protected override void OnApplicationQuit() => service.Shutdown();

    ImmediateGui Gui => World.Gui;

    // A label of a prefix and a number, built again only when the number changes.
    sealed class CountLabel(string prefix)
    {
        int shown = -1;
        string text;

        public string For(int value)
        {
            if (value != shown || text == null)
            {
                shown = value;
                text = prefix + value.ToString(CultureInfo.InvariantCulture);
            }
            return text;
        }
    }
}
