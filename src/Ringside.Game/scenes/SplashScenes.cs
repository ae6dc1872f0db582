/*
 * Builds both splash scenes from one routine that differs only by a number, 0 or 1. That number
 * picks the title card clip and is handed on to PlayVideo. The VideoPlayer and PlayVideo share one
 * RawImage, which covers the canvas in front of a near-black backdrop.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Frontend;

namespace Ringside.Game.Scenes;

/// <summary>The two splash scenes: the first leads to "StartScreen", the second (that scene) to the main menu.</summary>
public static class SplashScenes
{
    public const string FirstName = "Splash";
    public const string SecondName = SceneNames.StartScreen;

    public static void BuildFirst(Scene scene) => Build(scene, 0);

    public static void BuildSecond(Scene scene) => Build(scene, 1);

    internal static void Build(Scene scene, int scenenumber)
    {
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.ClearColor = new Vector4(0f, 0f, 0f, 1f);
        camera.GameObject.AddComponent<AudioListener>();

        var (_, canvas) = MenuKit.Interface(scene);
        MenuKit.Panel(canvas, "Backdrop", new Vector4(0.02f, 0.02f, 0.03f, 1f));
        var screen = MenuKit.Cover(canvas, "Video Picture");
        var picture = screen.AddComponent<RawImage>();

        var player = scene.CreateObject("Video Player").AddComponent<VideoPlayer>();
        // TitleCard indexes its two taglines with this number, so a value other than 0 or 1 throws
        // here, before PlayVideo is created.
        player.Clip = TitleCard.Clip(scenenumber);
        player.TargetRawImage = picture;

        var splash = scene.CreateObject("Splash").AddComponent<PlayVideo>();
        splash.scenenumber = scenenumber;
        splash.rawimg = picture;
        splash.videoplayer = player;
    }
}
