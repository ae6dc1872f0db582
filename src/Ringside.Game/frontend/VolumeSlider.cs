using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>A volume row: the slider and the percentage follow the mixer, and moving the slider sets the volume, heard at once.</summary>
public sealed class VolumeSlider : Behaviour
{
    /// <summary>The bus the row sets; none sets the master volume.</summary>
    public AudioBus? bus;
    public Slider slider = null!;
    public Text percent = null!;

    AudioMixer mixer = null!;
    int shownPercent = -1;

    float Volume => bus is { } b ? mixer.Volume(b) : mixer.Master;

    protected override void Awake() => mixer = AudioSystem.Of(World).Mixer;

    protected override void Update()
    {
        slider.Value = Volume;
        int now = (int)MathF.Round(Volume * 100f);
        if (now == shownPercent) return;
        shownPercent = now;
        percent.Content = $"{now}%";
    }

    /// <summary>Bound to the slider's value changes.</summary>
    public void Changed()
    {
        if (bus is { } b) mixer.SetVolume(b, slider.Value);
        else mixer.Master = slider.Value;
    }
}
