using System.Collections;
using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Background music: plays its clips one after another, round and round.</summary>
public sealed class MusicMan : Behaviour
{
    public AudioSource audiosource = null!;
    public AudioClip[] clips = null!;
    public int cliporder;

    /// <summary>Counts the plays started, so a follow-up stops only the play it followed.</summary>
    int plays;

    protected override void Update()
    {
        if (audiosource.IsPlaying) return;
        if (cliporder >= clips.Length) cliporder = 0;
        var clip = clips[cliporder];
        audiosource.Clip = clip;
        Log.Info("clip is played");
        audiosource.Play();
        plays++;
        StartRoutine(FollowUp(clip));
    }

    /// <summary>Steps the play list on and stops the clip when its length of game time has passed.</summary>
    /// <remarks>
    /// The wait ends in the very frame the clip does, after the frame handler has already started the next clip,
    /// and slowed game time makes it end later still; so the stop leaves a later play alone instead of cutting it.
    /// </remarks>
    IEnumerator FollowUp(AudioClip clip)
    {
        int play = plays;
        cliporder++;
        if (cliporder == clips.Length) cliporder = 0;
        yield return new WaitForSeconds(clip.Length);
        if (play == plays) audiosource.Stop();
    }
}
