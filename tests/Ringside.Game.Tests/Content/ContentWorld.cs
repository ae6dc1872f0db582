using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Boot;
using Ringside.Game.Content;

namespace Ringside.Game.Tests.Content;

/// <summary>A booted headless game with an empty scene to build content bodies in.</summary>
public sealed class ContentWorld
{
    public ContentWorld(int seed = 1)
    {
        Host = Fixtures.Booted.Game(new GameOptions { Scenes = [new SceneEntry("Content", _ => { })], Seed = seed, Audio = Audio }).Host;
        Host.Load("Content");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public Scene Scene => Host.World.Scene;

    /// <summary>The striking point of a limb: the glove's middle or the ankle.</summary>
    public static Vector3 StrikingPoint(GameObject body, StrikingLimb limb)
    {
        var bones = body.GetComponent<Animator>().Bones;
        return limb switch
        {
            StrikingLimb.LeftHand => bones.LeftHand.TransformPoint(new Vector3(0f, -FighterSkeleton.GloveReach, 0f)),
            StrikingLimb.RightHand => bones.RightHand.TransformPoint(new Vector3(0f, -FighterSkeleton.GloveReach, 0f)),
            StrikingLimb.LeftFoot => bones.LeftFoot.Position,
            _ => bones.RightFoot.Position,
        };
    }

    /// <summary>Plays <paramref name="state"/> on the body's animator from its start and steps the animator alone to <paramref name="seconds"/>, landing on it exactly.</summary>
    public static void PlayTo(GameObject body, string state, float seconds)
    {
        var animator = body.GetComponent<Animator>();
        animator.Play(state);
        animator.Evaluate(0f);
        int steps = Math.Max(1, (int)MathF.Ceiling(seconds * 60f));
        for (int i = 0; i < steps; i++) animator.Evaluate(seconds / steps);
    }
}
