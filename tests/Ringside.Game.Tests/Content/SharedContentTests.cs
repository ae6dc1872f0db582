using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Content;

/// <summary>Generated content is made once per process and shared read-only; a scene gets its own copy of what it may change.</summary>
public class SharedContentTests
{
    [Fact]
    public void Fighters_in_two_worlds_play_one_frozen_controller_and_clip_set_on_the_same_meshes()
    {
        var first = FighterBodies.Build(new ContentWorld().Scene, 4, role: FighterRole.Player);
        var second = FighterBodies.Build(new ContentWorld(seed: 2).Scene, 4, role: FighterRole.Opponent);

        var controller = first.GetComponent<Animator>().Controller;
        Assert.Same(controller, second.GetComponent<Animator>().Controller);
        Assert.All([controller, FighterRig.ShowController, FighterRig.CrowdController], c => Assert.True(c.IsFrozen, c.Name));
        Assert.All(FighterClips.Shared.All, clip => Assert.True(clip.IsFrozen, clip.Name));
        Assert.Throws<InvalidOperationException>(() => FighterClips.Shared["Jab"].AddEvent(0.1f, "HitReact", 0));

        static IEnumerable<Mesh> Meshes(GameObject body)
        {
            var renderers = new List<MeshRenderer>();
            body.GetComponentsInChildren(renderers);
            return renderers.Select(r => r.Mesh);
        }
        Assert.Equal(Meshes(first), Meshes(second));

        // Hit sounds sit in an array field of the scene, so each fighter holds its own array of the shared clips.
        var hits = first.GetComponent<HitReaction>();
        var otherHits = second.GetComponent<HitReaction>();
        Assert.NotSame(hits.HitSFXlow, otherHits.HitSFXlow);
        Assert.Equal(GameSounds.For().Hits, hits.HitSFXlow);
        Assert.Equal(GameSounds.For().Hits, otherHits.HitSFXlow);
    }
}
