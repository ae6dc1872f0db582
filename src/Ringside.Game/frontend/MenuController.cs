using System.Collections;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Presentation;

namespace Ringside.Game.Frontend;

/// <summary>The main menu: opens and closes its panels (with a fade for the selection panels), switches sound and quality, opens the web pages and quits.</summary>
public sealed class MenuController : Behaviour
{
    internal SelectPlayer selectplayer;
    internal GameObject MMAPanel;
    internal GameObject FightPanel;
    internal GameObject PractisePanel;
    internal Camera PractiseCam;
    internal Camera mainCam;
    internal GameObject FadePanel;
    internal GameObject SettingsPanel;
    internal GameObject CreditsPanel;
    internal GameObject QuitPanel;
    internal GameObject AboutUSPanel;
    internal Camera cam;
    internal CameraRotator maincamrotator;
    internal CameraRotator practicecamrotator;
    internal GameObject camrotator;
    internal GameObject practicerotator;
    internal Animator fadeanim;

    /// <summary>Where the two web pages are; a setting, not scene data.</summary>
    GameSettings settings;

    /// <summary>The cover is complete within this time; the panels change behind it.</summary>
    static readonly WaitForSeconds fadeWait = new(1.5f);
    static readonly WaitForSeconds panelWait = new(0.5f);

    protected override void Awake() => settings = GameServices.Of(World).Settings;

    protected override void Start()
    {
        SoundSwitch.ApplyStored(this);
        // A switched-off menu is also deaf at the listener, which SoundOn turns back on.
        if (StoredKeys.Sound.Read(Prefs) == 1) cam.GetComponent<AudioListener>().Enabled = false;
        PractisePanel.SetActive(false);
        SettingsPanel.SetActive(false);
        CreditsPanel.SetActive(false);
        PractiseCam.Enabled = false;
        fadeanim = FadePanel.GetComponent<Animator>();
        maincamrotator.Enabled = false;
        practicecamrotator.Enabled = false;
    }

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

    public void AboutusPage() => AboutUSPanel.SetActive(true);

    public void AboutusBack() => Back(AboutUSPanel);

    public void ActivatePrivacy() => Application.OpenUrl(settings.PrivacyUrl);

    public void RateUs() => Application.OpenUrl(settings.StoreUrl);

    public void SoundOn()
    {
        SoundSwitch.On(this);
        cam.GetComponent<AudioListener>().Enabled = true;
    }

    public void SoundOff() => SoundSwitch.Off(this);

    public void LowQuality() => SoundSwitch.SetQuality(this, SoundSwitch.LowQuality);

    public void MediumQuality() => SoundSwitch.SetQuality(this, SoundSwitch.MediumQuality);

    public void HighQuality() => SoundSwitch.SetQuality(this, SoundSwitch.HighQuality);

    void Back(GameObject panel)
    {
        panel.SetActive(false);
        MMAPanel.SetActive(true);
    }

    IEnumerator Faded(Action changes)
    {
        fadeanim.Play("FadeIn");
        yield return fadeWait;
        fadeanim.Play("FadeOut");
        changes();
    }

    void OpenFight()
    {
        MMAPanel.SetActive(false);
        FightPanel.SetActive(true);
    }

    void CloseFight()
    {
        camrotator.Transform.Rotation = System.Numerics.Quaternion.Identity;
        practicerotator.Transform.Rotation = System.Numerics.Quaternion.Identity;
        FightPanel.SetActive(false);
        MMAPanel.SetActive(true);
    }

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
        yield return panelWait;
        panel.SetActive(true);
        MMAPanel.SetActive(false);
    }
}
