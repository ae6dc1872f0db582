using System.Collections;
using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>Background music: plays its clips one after another, round and round.</summary>
public sealed class MusicMan : Behaviour
{
    public AudioSource audiosource;
    public AudioClip[] clips;
    public int cliporder;

    protected override void Update()
    {
        if (audiosource.IsPlaying) return;
        if (cliporder >= clips.Length) cliporder = 0;
        audiosource.Clip = clips[cliporder];
        Log.Info("clip is played");
        audiosource.Play();
        StartRoutine(FollowUp());
    }

    /// <summary>The stop waits on game time while the music plays in real time, so slowed time lets a stop fall late.</summary>
    IEnumerator FollowUp()
    {
        cliporder++;
        if (cliporder == clips.Length) cliporder = 0;
        yield return new WaitForSeconds(audiosource.Clip.Length);
        audiosource.Stop();
    }
}
