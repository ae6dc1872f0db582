/*
 * Drives the main menu from its button handlers, with MMAPanel as the hub that the other panels
 * return to. The fight and practice panels change through Faded, which runs a change method once
 * the screen is covered; settings, credits and quit open through Delayed, a short wait without a
 * fade, and close at once through Back. Sound and quality choices are handed to SoundSwitch. Start
 * must have run before any fade, since it fetches the animator that Faded plays.
 */
using System.Collections;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Presentation;

namespace Ringside.Game.Frontend;

/// <summary>The main menu: opens and closes its panels (with a fade for the selection panels), switches sound and quality, opens the web pages and quits.</summary>
public sealed class MenuController : Behaviour
{
    internal SelectPlayer selectplayer = null!;
    internal GameObject MMAPanel = null!;
    internal GameObject FightPanel = null!;
    internal GameObject PractisePanel = null!;
    internal Camera PractiseCam = null!;
    internal Camera mainCam = null!;
    internal GameObject FadePanel = null!;
    internal GameObject SettingsPanel = null!;
    internal GameObject CreditsPanel = null!;
    internal GameObject QuitPanel = null!;
    internal GameObject AboutUSPanel = null!;
    /// <summary>
    /// Needed here only for its AudioListener; the camera that practice switches off and on is
    /// mainCam.
    /// </summary>
    internal Camera cam = null!;
    internal CameraRotator maincamrotator = null!;
    internal CameraRotator practicecamrotator = null!;
    internal GameObject camrotator = null!;
    internal GameObject practicerotator = null!;
    internal Animator fadeanim = null!;

    /// <summary>Where the two web pages are; a setting, not scene data.</summary>
    GameSettings settings = null!;

    /// <summary>The cover is complete within this time; the panels change behind it.</summary>
    static readonly WaitForSeconds FadeWait = new(1.5f);
    /// <summary>
    /// The main panel stays on screen during this half second. Both waits run on game time, so
    /// slowed time lengthens them.
    /// </summary>
    static readonly WaitForSeconds PanelWait = new(0.5f);

    protected override void Awake() => settings = GameServices.Of(World).Settings;

    /// <summary>
    /// FightPanel, QuitPanel and AboutUSPanel are not hidden here, so they begin in whatever state
    /// the scene gives them.
    /// </summary>
    protected override void Start()
    {
        SoundSwitch.ApplyStored(this);
        // A switched-off menu is also deaf at the listener, which SoundOn turns back on.
        if (StoredKeys.Sound.Read(Prefs) == 1) cam.GetRequiredComponent<AudioListener>().Enabled = false;
        PractisePanel.SetActive(false);
        SettingsPanel.SetActive(false);
        CreditsPanel.SetActive(false);
        PractiseCam.Enabled = false;
        fadeanim = FadePanel.GetRequiredComponent<Animator>();
        maincamrotator.Enabled = false;
        practicecamrotator.Enabled = false;
    }

    /// <summary>
    /// The selection and the rotators change at once, before the cover; only the panels wait for
    /// it. Going back leaves this rotator enabled until the other selection panel is opened.
    /// </summary>
    public void ActivateFightPanel()
    {
        selectplayer.selection = SelectPlayer.SelectionType.FIGHT;
        maincamrotator.Enabled = true;
        practicecamrotator.Enabled = false;
        StartRoutine(Faded(OpenFight));
    }

    public void BackFight() => StartRoutine(Faded(CloseFight));

    public void ActivatePractisePanel()
    {
        selectplayer.selection = SelectPlayer.SelectionType.PRACTISE;
        practicecamrotator.Enabled = true;
        maincamrotator.Enabled = false;
        StartRoutine(Faded(OpenPractise));
    }

    public void PractiseBack() => StartRoutine(Faded(ClosePractise));

    public void ActivateSettings() => StartRoutine(Delayed(SettingsPanel));

    public void BackSettings() => Back(SettingsPanel);

    public void ActivateCredits() => StartRoutine(Delayed(CreditsPanel));

    public void BackCredits() => Back(CreditsPanel);

    public void QuitGame() => StartRoutine(Delayed(QuitPanel));

    public void YesQuit()
    {
        Application.Quit();
        Prefs.DeleteAll();
    }

    public void NoQuit() => Back(QuitPanel);

    /// <summary>
    /// Opens with no wait and leaves MMAPanel active.
    /// </summary>
    public void AboutusPage() => AboutUSPanel.SetActive(true);

    public void AboutusBack() => Back(AboutUSPanel);

    public void ActivatePrivacy() => Application.OpenUrl(settings.PrivacyUrl);

    public void RateUs() => Application.OpenUrl(settings.StoreUrl);

    public void SoundOn()
    {
        SoundSwitch.On(this);
        cam.GetRequiredComponent<AudioListener>().Enabled = true;
    }

    /// <summary>
    /// Leaves the AudioListener as it is; only Start disables it, from the stored value.
    /// </summary>
    public void SoundOff() => SoundSwitch.Off(this);

    public void LowQuality() => SoundSwitch.SetQuality(this, SoundSwitch.LowQuality);

    public void MediumQuality() => SoundSwitch.SetQuality(this, SoundSwitch.MediumQuality);

    public void HighQuality() => SoundSwitch.SetQuality(this, SoundSwitch.HighQuality);

    void Back(GameObject panel)
    {
        panel.SetActive(false);
        MMAPanel.SetActive(true);
    }

    /// <summary>
    /// The changes run in the same frame that starts FadeOut, with no yield between, so the old
    /// panel is not uncovered first.
    /// </summary>
    IEnumerator Faded(Action changes)
    {
        fadeanim.Play("FadeIn");
        yield return FadeWait;
        fadeanim.Play("FadeOut");
        changes();
    }

    void OpenFight()
    {
        MMAPanel.SetActive(false);
        FightPanel.SetActive(true);
    }

    /// <summary>
    /// Both rotator objects return to no rotation here, behind the cover; ClosePractise leaves
    /// their rotation alone.
    /// </summary>
    void CloseFight()
    {
        camrotator.Transform.Rotation = System.Numerics.Quaternion.Identity;
        practicerotator.Transform.Rotation = System.Numerics.Quaternion.Identity;
        FightPanel.SetActive(false);
        MMAPanel.SetActive(true);
    }

    /// <summary>
    /// Swaps cameras as well as panels, all in one frame; ClosePractise must undo both, or the main
    /// panel would return with mainCam still off.
    /// </summary>
    void OpenPractise()
    {
        mainCam.Enabled = false;
        MMAPanel.SetActive(false);
        FightPanel.SetActive(false);
        PractiseCam.Enabled = true;
        PractisePanel.SetActive(true);
    }

    void ClosePractise()
    {
        PractiseCam.Enabled = false;
        PractisePanel.SetActive(false);
        mainCam.Enabled = true;
        MMAPanel.SetActive(true);
    }

    IEnumerator Delayed(GameObject panel)
    {
        yield return PanelWait;
        panel.SetActive(true);
        MMAPanel.SetActive(false);
    }
}
