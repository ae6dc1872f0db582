using System.Collections;
using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>
/// A splash: plays its clip into the picture after a second and moves on to the next scene 4.3 s after start-up, whatever
/// the clip's length, or at once on a skipping press.
/// </summary>
public sealed class PlayVideo : Behaviour
{
    internal int scenenumber;
    internal RawImage rawimg = null!;
    internal VideoPlayer videoplayer = null!;

    static readonly WaitForSeconds BeforePlay = new(1f);
    static readonly WaitForSeconds BeforePicture = new(0.3f);
    static readonly WaitForSeconds PictureShown = new(3f);

    // The scene this splash leads to, once it has started.
    string? next;

    protected override void Start()
    {
        if (scenenumber == 0) Begin(SceneNames.StartScreen);
        if (scenenumber == 1) Begin(SceneNames.MainMenu);
    }

    void Begin(string scene)
    {
        next = scene;
        rawimg.GameObject.SetActive(false);
        StartRoutine(Splash(next));
        Log.Info("Play Video");
    }

    protected override void Update()
    {
        if (next == null || !SkipPress.Happened(Input)) return;
        StopAllRoutines();
        Scenes.Load(next);
        next = null;
    }

    IEnumerator Splash(string next)
    {
        yield return BeforePlay;
        videoplayer.Play();
        yield return BeforePicture;
        rawimg.GameObject.SetActive(true);
        yield return PictureShown;
        rawimg.GameObject.SetActive(false);
        Scenes.Load(next);
    }
}
