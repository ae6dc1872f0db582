/*
 * Checks that the physics, navigation, ragdoll and tween systems, all working at once, allocate no
 * managed memory per frame. The scene is built to stay busy, then run once to settle and again
 * while measured.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class SteadyStateTests
{
    [Fact]
    public void A_fight_with_every_layer_busy_allocates_nothing_per_frame()
    {
        Transform banner = null!;
        var host = LayerHost.Start(scene =>
        {
            var a = LayerHost.Fighter(scene, "Player", 0f, 0f);
            var b = LayerHost.Fighter(scene, "Enemy", 0.1f, 1f, "Enemy");
            a.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, 1f);
            b.GameObject.AddComponent<Walker>().Velocity = new(0f, 0f, -1f);
            b.GetComponent<Walker>()!.ByHand = true;
            a.GameObject.AddComponent<Rigidbody>();
            b.GameObject.AddComponent<Rigidbody>().Constraints = (RigidbodyConstraints)116;
            a.GameObject.AddComponent<ContactLog>();
            var post = scene.CreateObject("Post");
            post.Transform.Position = new(0.5f, 1f, 0.5f);
            post.AddComponent<BoxCollider>().Size = new(0.2f, 2f, 0.2f);
            var walker = scene.CreateObject("Crowd");
            var agent = walker.AddComponent<NavMeshAgent>();
            agent.SetDestination(new Vector3(0f, 0f, 40f));
            var hips = scene.CreateObject("Hips", b.GameObject);
            hips.Transform.LocalPosition = new(0f, 1f, 0f);
            scene.CreateObject("Spine", hips).Transform.LocalPosition = new(0f, 0.2f, 0f);
            var puppet = b.GameObject.AddComponent<RagdollPuppet>();
            puppet.PuppetBehaviour = b.GameObject.AddComponent<PuppetBehaviour>();
            banner = scene.CreateObject("Banner").Transform;
        });
        Tween.MoveFromY(banner, 50f, 30f, Ease.InOutQuad, 0f);
        // The warm-up lets one-time allocations happen first. The fighters, 0.4 m short of
        // touching and closing at 2 m/s, meet within it, so the contact list's first growth is not
        // measured.
        host.Run(1);

        // The counter covers only this thread, so tests running in parallel do not disturb it. The
        // error check comes after the measurement because building its string allocates.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("", LayerHost.Errors(host));
    }
}
