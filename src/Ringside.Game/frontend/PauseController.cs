using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The fight scenes' pause menu: stops and restarts game time, switches sound and quality, and leaves the fight for the main menu.</summary>
public sealed class PauseController : Behaviour
{
    internal GameObject pauseUI = null!;
    internal GameObject pausepanel = null!;
    internal GameObject optionspanel = null!;

    /// <summary>The corner with the pause button.</summary>
    public GameObject PauseHud { get; internal set; } = null!;

    protected override void Start()
    {
        pausepanel.SetActive(false);
        optionspanel.SetActive(false);
        SoundSwitch.ApplyStored(this);
    }

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        pauseUI.SetActive(true);
        pausepanel.SetActive(true);
    }

    /// <summary>Back to exactly normal speed, even if a slow-motion moment was paused.</summary>
    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        pauseUI.SetActive(false);
        pausepanel.SetActive(false);
    }

    public void Options()
    {
        pausepanel.SetActive(false);
        optionspanel.SetActive(true);
    }

    public void OptionsBack()
    {
        pausepanel.SetActive(true);
        optionspanel.SetActive(false);
    }

    public void SoundOn() => SoundSwitch.On(this);

    public void SoundOff() => SoundSwitch.Off(this);

    public void LowQuality() => SoundSwitch.SetQuality(this, SoundSwitch.LowQuality);

    public void MediumQuality() => SoundSwitch.SetQuality(this, SoundSwitch.MediumQuality);

    public void HighQuality() => SoundSwitch.SetQuality(this, SoundSwitch.HighQuality);

    /// <summary>The load lands at the end of the frame, so the deletions are in effect when the menu starts.</summary>
    public void QuitGame()
    {
        Time.TimeScale = 1f;
        Scenes.Load(SceneNames.MainMenu);
        StoredKeys.Rounds.Delete(Prefs);
        StoredKeys.Level.Delete(Prefs);
    }
}
