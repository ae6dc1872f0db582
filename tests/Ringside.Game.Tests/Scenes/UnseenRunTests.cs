using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>A run nobody sees (the desktop's headless mode) skips the pictures (meshes, poses of figures only looked at, video frames) and plays out exactly as one in a window.</summary>
public class UnseenRunTests
{
    /// <summary>What a frame of a fight leaves behind that the game's logic could read.</summary>
    sealed record Snapshot(long Frames, string[] Log, (float Health, float Stamina, Vector3 At)[] Fighters, int[] States, Quaternion[] FighterBones, int[] VideoFrames, PuppetPhase[] Puppets);

    static (Snapshot Snapshot, Quaternion[] Figures, Quaternion[] FiguresAtLoad) Play(bool unseen)
    {
        var h = new SceneHost(new SceneOptions(Autoplay: true), seed: 0, unseen: unseen);
        h.Load("Level 1");
        var figures = h.Scene.All<Animator>().Where(a => a.CullingMode == AnimatorCullingMode.CullUpdateTransforms && a.IsActiveAndEnabled).ToList();
        var figuresAtLoad = Bones(figures);
        // Through the entrance and its video, the rounds and the knock-out to the end screen.
        Assert.True(h.Host.RunUntil(() => h.Director.Screen.GameOverUI.ActiveSelf, 400), "the end screen never showed");
        h.Host.Run(3);

        var fighters = h.Scene.All<User_Stats>().Where(s => s.IsActiveAndEnabled).ToList();
        var animators = h.Scene.All<Animator>();
        var snapshot = new Snapshot(
            h.World.Time.FrameCount,
            h.Host.LogLines.ToArray(),
            fighters.Select(s => (s.Health, s.Stamina, s.Transform.Position)).ToArray(),
            animators.Select(a => a.GetCurrentStateInfo(0).FullPathHash).ToArray(),
            Bones(animators.Where(a => a.CullingMode == AnimatorCullingMode.AlwaysAnimate)),
            h.Scene.All<VideoPlayer>().Select(v => v.Frame).ToArray(),
            h.Scene.All<RagdollPuppet>().Where(p => p.IsActiveAndEnabled).Select(p => p.Phase).ToArray());
        Assert.Empty(h.Faults());
        return (snapshot, Bones(figures), figuresAtLoad);
    }

    // The skeletons' bones, the only part of a body the game's logic could read.
    static Quaternion[] Bones(IEnumerable<Animator> animators) =>
        animators.Where(a => a.Bones.Hips != null).SelectMany(a => Below(a.Bones.Hips)).Select(t => t.LocalRotation).ToArray();

    static IEnumerable<Transform> Below(Transform t) => t.Children.SelectMany(Below).Prepend(t);

    [Fact]
    public void A_self_played_match_nobody_sees_plays_out_as_one_in_a_window_without_posing_the_crowd()
    {
        var seen = Play(unseen: false);
        var unseen = Play(unseen: true);

        Assert.Equal(seen.Snapshot.Frames, unseen.Snapshot.Frames);
        Assert.Equal(seen.Snapshot.Log, unseen.Snapshot.Log);
        Assert.Equal(seen.Snapshot.Fighters, unseen.Snapshot.Fighters);
        Assert.Equal(seen.Snapshot.States, unseen.Snapshot.States);
        Assert.Equal(seen.Snapshot.FighterBones, unseen.Snapshot.FighterBones);
        Assert.Equal(seen.Snapshot.VideoFrames, unseen.Snapshot.VideoFrames);
        Assert.Equal(seen.Snapshot.Puppets, unseen.Snapshot.Puppets);
        Assert.Contains(PuppetPhase.Dead, unseen.Snapshot.Puppets);

        // The spectators moved in the window and kept their first pose unseen.
        Assert.NotEqual(seen.FiguresAtLoad, seen.Figures);
        Assert.Equal(unseen.FiguresAtLoad, unseen.Figures);
    }
}
