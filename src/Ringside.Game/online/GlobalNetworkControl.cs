using System.Collections;
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Frontend;
using Ringside.Game.Match;
using Ringside.Net;
using Ringside.Net.Wire;

namespace Ringside.Game.Online;

/// <summary>Takes an online fight from the scene's start to a running match: connect, find or open a room of two, hand out the fighters, start the director; and back out to the first scene.</summary>
/// <remarks>
/// The room client is serviced here, once per frame on the main thread, so every network callback runs inside this frame
/// handler. Its plain parts: the fighter's ownership (<see cref="FighterClaim"/>), the clock (<see cref="ClockSync"/>),
/// the end of the match (<see cref="OnlineOutcome"/>) and what the player reads (<see cref="OnlineNotice"/>). Whatever
/// stops the fight (no server, the server or the other player gone, a fighter taken) ends in a plain sentence and a way
/// back to the main menu.
/// </remarks>
public sealed class GlobalNetworkControl : Behaviour, IMatchRoom
{
    public const string Nickname = "Player Name";

    /// <summary>Rooms this game tries to open, one name after another, before it gives up.</summary>
    public const int RoomNameAttempts = 20;

    /// <summary>Seconds within which a second Escape leaves a running match.</summary>
    public const float LeaveConfirmSeconds = 3f;

    public string ServerName = null!;
    public byte MaxPlayer = 2;
    public bool Connected;
    int PlayersInGame;
    bool spawned;
    public GameObject NetUI = null!;
    public GameObject GameUI = null!;
    public GameObject HostPlayer = null!;
    public GameObject ClientPlayer = null!;
    FKManage ManagerFK = null!;
    bool Exiting;

    static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    static readonly Vector4 White = Vector4.One;
    static readonly ImmutableArray<string> StateLabels = [.. Enum.GetNames<ClientState>().Select(n => "State: " + n)];
    const float LabelHeight = 22f;
    // The overlay stacks down the left edge, under the fight interface's name and bar band.
    const float OverlayLeft = 12f;
    const float OverlayTop = 132f;

    OnlineService service = null!;
    readonly CountLabel countLabel = new("Total Player Count: ");
    readonly CountLabel pingLabel = new("Ping: ");
    bool everConnected;
    int roomAttempts;
    float leaveAskedAt = float.NegativeInfinity;

    public GlobalNetworkControl()
    {
        Outcome = new OnlineOutcome(this);
        Claim = new FighterClaim(this);
    }

    /// <summary>This device's fighter: its ownership and name.</summary>
    public FighterClaim Claim { get; }

    /// <summary>The plain sentence about the connection and the way out.</summary>
    public OnlineNotice Notice { get; } = new();

    /// <summary>The end of the match: the result both devices agree on, the end screen and the rematch offer.</summary>
    public OnlineOutcome Outcome { get; }

    /// <summary>The countdown and round clock kept in step with the master's.</summary>
    public ClockSync Clock { get; private set; } = null!;

    internal RoomClient Client => service.Client;

    /// <summary>The fighter this device plays.</summary>
    GameObject Own => Client.IsMasterClient ? HostPlayer : ClientPlayer;

    GameObject Opponent => Client.IsMasterClient ? ClientPlayer : HostPlayer;

    internal NetView OwnView => ViewOf(Own);

    /// <summary>The second player's fighter's view, the master's to hand over.</summary>
    internal NetView SecondView => ViewOf(ClientPlayer);

    static NetView ViewOf(GameObject fighter) => fighter.GetRequiredComponent<RoomView>().View;

    internal FKManage Director => ManagerFK;

    /// <summary>The room client's callbacks, bound for as long as this scene lives: a rematch keeps the client for the next one.</summary>
    protected override void Awake()
    {
        service = GameServices.Of(World).Online;
        var c = Client;
        c.JoinedLobby += JoinedLobby;
        c.JoinRandomFailed += JoinRandomFailed;
        c.CreateRoomFailed += CreateRoomFailed;
        c.JoinedRoom += JoinedRoom;
        c.PlayerEnteredRoom += PlayerEntered;
        c.PlayerLeftRoom += PlayerLeft;
        c.OwnershipChanged += OwnershipChanged;
        c.OwnershipRefused += OwnershipRefused;
        c.Disconnected += Disconnected;
    }

    protected override void OnDestroy()
    {
        var c = Client;
        c.JoinedLobby -= JoinedLobby;
        c.JoinRandomFailed -= JoinRandomFailed;
        c.CreateRoomFailed -= CreateRoomFailed;
        c.JoinedRoom -= JoinedRoom;
        c.PlayerEnteredRoom -= PlayerEntered;
        c.PlayerLeftRoom -= PlayerLeft;
        c.OwnershipChanged -= OwnershipChanged;
        c.OwnershipRefused -= OwnershipRefused;
        c.Disconnected -= Disconnected;
    }

    // Each callback reaches game code through the engine, which reports a fault like any handler's.
    void JoinedLobby() => Handle(nameof(OnJoinedLobby), static c => c.OnJoinedLobby());
    void JoinRandomFailed(byte code, string reason) => Handle(nameof(OnJoinRandomFailed), static c => c.OnJoinRandomFailed());
    void CreateRoomFailed(byte code, string reason) => Handle(nameof(OnCreateRoomFailed), c => c.OnCreateRoomFailed(code, reason));
    void JoinedRoom() => Handle(nameof(OnJoinedRoom), static c => c.OnJoinedRoom());
    void PlayerEntered(RoomPlayer player) => Handle(nameof(FighterClaim.PlayerEntered), c => c.Claim.PlayerEntered(player));
    void PlayerLeft(RoomPlayer player) => Handle(nameof(OnPlayerLeft), static c => c.OnPlayerLeft());
    void OwnershipChanged(int view, int owner, int previous) => Handle(nameof(FighterClaim.OwnershipChanged), c => c.Claim.OwnershipChanged(view, owner));
    void OwnershipRefused(int view, int owner) => Handle(nameof(FighterClaim.OwnershipRefused), c => c.Claim.OwnershipRefused(view));
    void Disconnected(DisconnectCause cause, string message) => Handle(nameof(OnDisconnected), c => c.OnDisconnected(cause, message));

    void Handle(string method, Action<GlobalNetworkControl> handler) => World.Call(this, method, c => handler((GlobalNetworkControl)c));

    protected override void Start()
    {
        NetUI.SetActive(false);
        GameUI.SetActive(false);
        ManagerFK = GetRequiredComponent<FKManage>();
        ManagerFK.Stage.Room = this;
        Clock = new ClockSync(ManagerFK);
        // A rematch brings the room along: the fight starts again at once with the same two players.
        if (Client.InRoom)
        {
            everConnected = Connected = true;
            // The other player's name for its fighter, sent again from its new scene, may reach this device's old one.
            Opponent.GetRequiredComponent<PlayerNetworkControl>().SetName(ViewOf(Opponent).OwnerActor);
            InRoom();
            return;
        }
        ConnectToServer();
    }

    public void ConnectToServer()
    {
        if (Exiting && ManagerFK.Finish.exiting) return;
        Log.Info("Connecting To Relay Server");
        if (Client.IsConnected) Client.Disconnect();
        service.Verbose = true;
        var (host, port) = service.Endpoint();
        Notice.Say(OnlineNotice.Connecting(service.ServerAddress));
        Client.Connect(host, port, ServerName);
    }

    void OnJoinedLobby()
    {
        if (Exiting && ManagerFK.Finish.exiting) return;
        everConnected = Connected = true;
        Log.Info("Joined Lobby");
        Client.JoinRandomRoom();
    }

    void OnJoinRandomFailed()
    {
        Log.Info("Joining to random room has failed!, Creating new room...");
        roomAttempts = 0;
        CreateRoom();
    }

    void CreateRoom()
    {
        roomAttempts++;
        var options = new RoomOptions { MaxPlayers = MaxPlayer, PlayerTtl = 0 };
        Client.CreateRoom(service.DrawRoomName(), options);
    }

    // A name someone else's room has already taken is drawn again; any other refusal ends the online fight.
    void OnCreateRoomFailed(byte code, string reason)
    {
        if (code == FailureCode.NameInUse && roomAttempts < RoomNameAttempts) CreateRoom();
        else Fail(OnlineNotice.NoRoom);
    }

    void OnJoinedRoom()
    {
        Client.SetNickname(Nickname);
        Log.Info("Joined Room");
        InRoom();
    }

    void InRoom()
    {
        Notice.Hide();
        NetUI.SetActive(true);
        Claim.Entered();
    }

    void OnPlayerLeft()
    {
        if (spawned) Outcome.OpponentLeft();
    }

    void OnDisconnected(DisconnectCause cause, string message)
    {
        if (Exiting || ManagerFK.Finish.exiting) return;
        if (cause == DisconnectCause.Refused) Fail(OnlineNotice.Refused(message));
        else Fail(everConnected ? OnlineNotice.ConnectionLost : OnlineNotice.CantReach(service.ServerAddress));
    }

    /// <summary>The online fight cannot go on: the match stops where it is and the player is told why, with the way back to the main menu.</summary>
    internal void Fail(string sentence)
    {
        Notice.End(sentence);
        NetUI.SetActive(false);
        if (Client.InRoom) Client.LeaveRoom();
    }

    protected override void Update()
    {
        Client.Service();
        // From the frame after the spawn, once the director has started its clock.
        if (spawned && Client.IsMasterClient && !Outcome.Ended && Clock.Due(Time.DeltaTime))
            Client.Rpc(OwnView, RoomView.SyncClockCall, RpcTarget.All, NetValue.Float(Clock.SecondsLeft), NetValue.Float((float)Client.Now));
        if (Connected) OnlineMatchStart();
        BackKey();
        if (spawned)
        {
            Claim.Update(Time.UnscaledDeltaTime);
            Outcome.Update(Time.UnscaledDeltaTime);
        }
        if (Exiting || ManagerFK.Finish.exiting)
        {
            if (Client.IsConnected) Client.Disconnect();
            else Scenes.Load(0);
        }
    }

    public void OnlineMatchStart()
    {
        PlayersInGame = Client.PlayerList.Count;
        if (PlayersInGame == MaxPlayer && !spawned) Spawn();
    }

    // Escape leaves whatever the state: at once before the fight and after it, on a second press during it.
    void BackKey()
    {
        if (!Input.GetKeyDown(Key.Escape) || Exiting) return;
        if (Notice.Final || Outcome.Ended) ReturnToMenu();
        else if (!spawned) Exiting = true;
        else if (Time.UnscaledTime - leaveAskedAt <= LeaveConfirmSeconds) ReturnToMenu();
        else
        {
            leaveAskedAt = (float)Time.UnscaledTime;
            Notice.Say(OnlineNotice.PressAgainToLeave);
        }
    }

    /// <summary>The way out of a notice or the end screen: the main menu; the scene change leaves the room.</summary>
    public void ReturnToMenu() => Scenes.Load(SceneNames.MainMenu);

    public void Spawn()
    {
        if (Client.IsMasterClient)
        {
            ManagerFK.LocalPlayer = HostPlayer;
            ManagerFK.Enemy = ClientPlayer;
            Client.SetRoomFlags(isOpen: false, isVisible: false);
        }
        else
        {
            ManagerFK.LocalPlayer = ClientPlayer;
            ClientPlayer.GetRequiredComponent<User_Stats>().InvertedControl = false;
            ManagerFK.Enemy = HostPlayer;
        }
        // This device's fighter is its player's, for the body image it tints; the other follows the network, not an AI of its own.
        Own.GetRequiredComponent<User_Stats>().idtype = User_Stats.ID.player;
        if (Opponent.GetComponent<AIControlInput>() is { } ai) Destroy(ai);
        HostPlayer.GetRequiredComponent<MovementSync>().Enabled = true;
        ClientPlayer.GetRequiredComponent<MovementSync>().Enabled = true;
        HostPlayer.GetRequiredComponent<PlayerNetworkControl>().Enabled = true;
        ClientPlayer.GetRequiredComponent<PlayerNetworkControl>().Enabled = true;
        NetUI.SetActive(false);
        GameUI.SetActive(true);
        ManagerFK.MatchStarted = true;
        ManagerFK.Enabled = true;
        spawned = true;
    }

    /// <summary>True while the round runs on this device and its end is not yet decided, so a hit on its fighter may count.</summary>
    internal bool AcceptsHits => spawned && !Notice.Final && !Outcome.Ended && ManagerFK.Round.RoundStarted;

    /// <summary>A checked call about the match from the other device's fighter: the master's clock, its report, its rematch.</summary>
    internal void MatchCall(RpcCall call)
    {
        // Every call comes back to its sender too; this device knows its own.
        if (call.Sender == Client.LocalActorNumber) return;
        switch (call.Method)
        {
            case RoomView.SyncClockCall:
                // Until the round trip is known, the word's age is not.
                if (spawned && !Outcome.Ended && Client.HasRoundTripTime) Clock.Adopt(call.Args[0].AsFloat, call.Args[1].AsFloat, Client.Now, Client.RoundTripTime / 1000f);
                break;
            case RoomView.MatchReportCall:
                Outcome.Reported(new OnlineOutcome.Report(call.Args[0].AsInt, call.Args[1].AsInt, call.Args[2].AsBool));
                break;
            case RoomView.RematchCall:
                Outcome.OtherWantsRematch();
                break;
        }
    }

    /// <summary>Sends a call about the match on this device's fighter.</summary>
    internal void SendMatchCall(string method, params NetValue[] args) => Client.Rpc(OwnView, method, RpcTarget.All, args);

    /// <summary>Stops both fighters' streams, so nothing more of this match is sent or applied.</summary>
    internal void StopStreams()
    {
        HostPlayer.GetRequiredComponent<RoomView>().StopStream();
        ClientPlayer.GetRequiredComponent<RoomView>().StopStream();
    }

    /// <summary>The same room and players, a fresh match: the scene loads again with the room carried over.</summary>
    internal void Restart()
    {
        service.CarryRoomIntoNextScene();
        Scenes.Load(GameObject.Scene.BuildIndex);
    }

    /// <summary>End-screen button: fight the same opponent again, if the other player asks too.</summary>
    public void Rematch() => Outcome.Rematch();

    /// <summary>End-screen button, and the end of the rematch offer: leaves the room and, once disconnected, loads the first scene.</summary>
    public void LeaveMatch()
    {
        ManagerFK.Finish.exiting = true;
        if (Client.InRoom) Client.LeaveRoom();
    }

    public IEnumerator MatchOver() => Outcome.MatchOver();

    protected override void OnGUI()
    {
        // The connection's state is developer text, shown with the debug overlay; the player reads the notice.
        if (!World.Application.DebugOverlay) return;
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
        string? text;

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
