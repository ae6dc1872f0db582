using System.Collections;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Match;

namespace Ringside.Game.Presentation;

/// <summary>
/// The first round's walk-in: both fighters enter under a gliding camera, then the fight camera, the interface and the
/// director take over. A skipping press hands over at once, as a later round does.
/// </summary>
public sealed class EntranceAnimation : EntranceMarker
{
    static readonly WaitForSeconds Wait1 = new(1f);
    static readonly WaitForSeconds Wait1Half = new(1.5f);
    static readonly WaitForSeconds Wait2 = new(2f);
    static readonly WaitForSeconds Wait2Half = new(2.5f);

    public GameObject[] Players = [];
    public GameObject GameUI = null!;
    public FKManage fkmanage = null!;
    public int SelectedFighter;
    Animator entranceanim = null!;
    Animator entranceanim2 = null!;
    GameObject LocalPlayer = null!;
    public GameObject Enemy = null!;
    public GameObject videoScreen = null!;
    public VideoPlayer videoplayer = null!;
    public GameObject fadeanim = null!;
    public GameObject EntranceCam = null!;

    /// <summary>The entrance camera's four glide points and their switches.</summary>
    public EntranceGlide Glide { get; } = new();

    public GameObject waypointtarget = null!;
    public GameObject waypointtarget2 = null!;
    public GameObject FightCam = null!;
    public bool isActivated = true;

    // The walk-in is playing and a press may cut it short.
    bool walkingIn;

    /// <summary>The walk-in is playing: the first round, until it hands over to the director.</summary>
    public bool WalkingIn => walkingIn;
    Vector3 destination;
    // Taken as the scene sets it, for a scene that wants the opponent to stop elsewhere; both walk-ins go to the first point.
    internal Vector3 destination2;
    public GameObject MainEnemy = null!;

    protected override void Start()
    {
        entrancenumber = StoredKeys.Entrancenumber.Read(Prefs, entrancenumber);
        destination = waypointtarget.Transform.Position;
        destination2 = waypointtarget2.Transform.Position;
        if (entrancenumber == 3)
        {
            FightCam.SetActive(false);
            Enemy.SetActive(false);
            SelectedFighter = Roster.StoredFighter(StoredKeys.SelectedFighter, Prefs, SelectedFighter, Log);
            Players[SelectedFighter].SetActive(true);
            LocalPlayer = Players[SelectedFighter].Transform.GetChild(2).GameObject;
            entranceanim = LocalPlayer.GetRequiredComponent<Animator>();
            entranceanim2 = Enemy.Transform.GetChild(1).GameObject.GetRequiredComponent<Animator>();
            StartRoutine(PlayEntrance());
            walkingIn = true;
            fkmanage.Enabled = false;
            MainEnemy.SetActive(false);
            videoScreen.SetActive(false);
            return;
        }
        HandOver();
    }

    // As a round without the walk-in starts: the director and the fight camera at once, the entrance gone soon after.
    void HandOver()
    {
        fkmanage.Enabled = true;
        FightCam.SetActive(true);
        Destroy(EntranceCam);
        Destroy(GameObject, 2f);
    }

    // The walk-in cut short: its figures and screen go, the fight's own fighters, interface and camera take over where they stand.
    void Skip()
    {
        StopAllRoutines();
        Glide.Stop();
        Players[SelectedFighter].SetActive(false);
        Enemy.SetActive(false);
        ShowVideo(false);
        Fade();
        GameUI.SetActive(true);
        MainEnemy.SetActive(true);
        isActivated = false;
        walkingIn = false;
        HandOver();
    }

    /// <summary>The twelve timed steps of the walk-in, ending with the director enabled.</summary>
    public IEnumerator PlayEntrance()
    {
        GameUI.SetActive(false);
        yield return Wait2;

        Glide.iscamRotated = true;
        entranceanim.SetBool("isKick", true);
        yield return Wait2;

        entranceanim.SetBool("isKick", false);
        Glide.iscamRotated = false;
        var walker = Players[SelectedFighter];
        walker.GetRequiredComponent<NavMeshAgent>().SetDestination(destination);
        LocalPlayer.GetRequiredComponent<Rigidbody>().IsKinematic = false;
        Glide.iscamRotated2 = true;
        entranceanim.SetBool("isWalk", true);
        yield return Wait2;

        walker.GetRequiredComponent<NavMeshAgent>().Enabled = false;
        entranceanim.SetBool("isWalk", false);
        Glide.iscamRotated2 = false;
        yield return Wait1;

        ShowVideo(true);
        yield return Wait1Half;

        walker.SetActive(false);
        yield return Wait1;

        Enemy.SetActive(true);
        ShowVideo(false);
        Fade();
        Glide.iscamRotated3 = true;
        entranceanim2.SetBool("isWarmUp", true);
        yield return Wait2;

        entranceanim2.SetBool("isWarmUp", false);
        Glide.iscamRotated3 = false;
        var opponent = Enemy.Transform.GetChild(1).GameObject;
        opponent.GetRequiredComponent<NavMeshAgent>().SetDestination(destination);
        opponent.GetRequiredComponent<Rigidbody>().IsKinematic = false;
        Glide.iscamRotated4 = true;
        entranceanim2.SetBool("isWalk", true);
        yield return Wait2;

        entranceanim2.SetBool("isWalk", false);
        opponent.GetRequiredComponent<NavMeshAgent>().Enabled = false;
        Glide.iscamRotated4 = false;
        yield return Wait2;

        ShowVideo(true);
        yield return Wait2Half;

        Enemy.SetActive(false);
        yield return Wait1;

        ShowVideo(false);
        Fade();
        EntranceCam.SetActive(false);
        FightCam.SetActive(true);
        Log.Info("coroutine is completed");
        GameUI.SetActive(true);
        isActivated = false;
        walkingIn = false;
        MainEnemy.SetActive(true);
        fkmanage.Enabled = true;
    }

    void ShowVideo(bool on)
    {
        videoScreen.SetActive(on);
        if (on) videoplayer.Play();
        else videoplayer.Stop();
    }

    void Fade() => fadeanim.GetRequiredComponent<Animator>().Play("FadeOut");

    protected override void Update()
    {
        if (walkingIn && SkipPress.Happened(Input))
        {
            Skip();
            return;
        }
        Glide.Glide(EntranceCam, Time.DeltaTime);
    }
}
