/*
 * Tests emission, ageing and playback of particle effects by stepping a simulated world one frame
 * at a time, sixty frames to the game second. Most tests go through one helper, which builds a
 * scene with a single effect and hands back the host and that effect; the sub-effect test builds
 * its own hierarchy. Each test then steps the host and reads the effect's count, flags or live
 * particles. Frame counts are exact: particles are born during the first step and start to age on
 * the next, so a particle is one frame younger than the run.
 */
using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// The scene callback must run inside the host's constructor, because the captured effect is
    /// returned straight after it. Emitters are added after the component, so playing on awake has
    /// to begin later than AddComponent for them to count.
    /// </summary>
    static (MediaTestHost Host, ParticleEffect Effect) Effect(Action<ParticleEmitter> setup, bool playOnAwake = true, int seed = 1)
    {
        ParticleEffect effect = null!;
        var host = new MediaTestHost(scene =>
        {
            var go = scene.CreateObject("Hurt");
            go.Transform.Position = new Vector3(0f, 1f, 0f);
            effect = go.AddComponent<ParticleEffect>();
            effect.PlayOnAwake = playOnAwake;
            var emitter = new ParticleEmitter();
            setup(emitter);
            effect.Emitters.Add(emitter);
        }, seed);
        return (host, effect);
    }

    [Theory]
    [InlineData(12, 100, 12)]
    [InlineData(50, 20, 20)] // the pool caps the burst
    public void A_burst_starts_its_count_on_the_first_frame_and_a_cycle_ends_after_its_duration(int burst, int max, int expected)
    {
        var (host, effect) = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, burst));
            e.MaxParticles = max;
            e.Lifetime = 2f;
        });
        host.Step();
        Assert.Equal(expected, effect.ParticleCount);
        // This brings the run to 59 frames, one short of the one-second cycle, and the next step
        // completes it. The two-second lifetime keeps the particles alive past that point, so the
        // effect is live without playing.
        host.Step(58);
        Assert.True(effect.IsPlaying);
        host.Step();
        Assert.False(effect.IsPlaying); // the one-second cycle is over and does not loop
        Assert.Equal(expected, effect.ParticleCount);
        Assert.True(effect.IsLive());
    }

    [Fact]
    public void A_looping_emitter_repeats_its_bursts_every_cycle()
    {
        var (host, effect) = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 4));
            e.Bursts.Add(new ParticleBurst(0.25f, 1));
            e.Duration = 0.5f;
            e.Loop = true;
            e.Lifetime = 10f;
        });
        // A cycle is 30 frames, so this covers both bursts of the first one: 4 + 1 = 5. Frame 31
        // opens the second cycle and adds 4. The last 30 frames add its late burst and the third
        // cycle's opening one, 9 + 1 + 4 = 14. The long lifetime means that nothing is subtracted.
        host.Step(30);
        Assert.Equal(5, effect.ParticleCount);
        host.Step();
        Assert.Equal(9, effect.ParticleCount);
        host.Step(30);
        Assert.Equal(14, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_end_with_their_lifetime_in_game_time()
    {
        var (host, effect) = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 5));
            e.Duration = 0.1f;
            e.Lifetime = 0.5f;
        });
        host.Step();
        host.World.Time.TimeScale = 0f;
        // Two seconds of frames pass at time scale zero, four times the lifetime, and must not age
        // anything.
        host.Step(120);
        Assert.Equal(5, effect.ParticleCount);
        host.World.Time.TimeScale = 1f;

        // The birth frame added no age, so 29 frames give 29/60 s, just under the lifetime, and
        // the thirtieth reaches 0.5 s.
        host.Step(29);
        Assert.Equal(5, effect.ParticleCount);
        host.Step();
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsLive());
    }

    [Fact]
    public void Stopping_ends_emission_and_lets_the_live_particles_finish()
    {
        var (host, effect) = Effect(e =>
        {
            e.Rate = 60f;
            e.Loop = true;
            e.Lifetime = 1f;
        });
        host.Step(30);
        int live = effect.ParticleCount;
        Assert.InRange(live, 28, 31);

        effect.Stop();
        Assert.False(effect.IsPlaying);
        host.Step();
        Assert.True(effect.ParticleCount <= live);
        Assert.True(effect.IsLive());
        // With the step above this makes 60 frames since Stop, enough for even the youngest
        // particle to use up its one-second life.
        host.Step(59);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsLive());
    }

    [Fact]
    public void Playing_an_effect_plays_its_active_sub_effects_unless_asked_not_to()
    {
        ParticleEffect root = null!, child = null!, grandchild = null!, hidden = null!;
        var host = new MediaTestHost(scene =>
        {
            ParticleEffect Make(string name, GameObject? parent)
            {
                var e = scene.CreateObject(name, parent).AddComponent<ParticleEffect>();
                e.PlayOnAwake = false;
                e.Emitters.Add(new ParticleEmitter { Bursts = { new ParticleBurst(0f, 3) } });
                return e;
            }
            root = Make("Root", null);
            child = Make("Child", root.GameObject);
            grandchild = Make("Grandchild", child.GameObject);
            hidden = Make("Hidden", root.GameObject);
            hidden.GameObject.SetActive(false);
        });

        root.Play(withChildren: false);
        host.Step();
        Assert.Equal([3, 0, 0, 0], new[] { root, child, grandchild, hidden }.Select(e => e.ParticleCount));

        // Playing again keeps the root's earlier three particles and adds three more. The call
        // reaches the grandchild through the child but skips the inactive object.
        root.Play();
        host.Step();
        Assert.Equal([6, 3, 3, 0], new[] { root, child, grandchild, hidden }.Select(e => e.ParticleCount));
        Assert.True(root.IsLive());

        root.Clear();
        Assert.Equal(0, root.ParticleCount + child.ParticleCount + grandchild.ParticleCount);
    }

    [Fact]
    public void Size_colour_and_motion_follow_the_particle_life()
    {
        var (host, effect) = Effect(e =>
        {
            e.Bursts.Add(new ParticleBurst(0f, 1));
            e.Lifetime = 1f;
            e.Speed = 0f;
            e.StartSize = 0.2f;
            e.EndSize = 1.2f;
            e.StartColor = new Vector4(1f, 0f, 0f, 1f);
            e.EndColor = new Vector4(0f, 0f, 1f, 0f);
            e.Gravity = new Vector3(0f, -6f, 0f);
        });
        host.Step(31); // born on the first frame, then 30 frames = 0.5 s old

        var p = effect.Emitters[0].LiveParticles[0];
        Assert.Equal(0.5f, p.Age, 4);
        // At half of its life the size is 0.2 + (1.2 - 0.2) * 0.5 = 0.7, and gravity has given -6
        // * 0.5 = -3 m/s. Thirty semi-implicit steps add up to a fall of 6 / 3600 * 465 = 0.775 m.
        Assert.Equal(0.7f, p.Size, 4);
        Assert.Equal(0.5f, p.Color.X, 4);
        Assert.Equal(0.5f, p.Color.Z, 4);
        Assert.Equal(0.5f, p.Color.W, 4);
        Assert.Equal(-3f, p.Velocity.Y, 3);
        // Born at y = 1; semi-implicit steps fall a little further than the exact 0.75 m.
        Assert.InRange(p.Position.Y, 1f - 0.8f, 1f - 0.75f);
    }

    [Theory]
    [InlineData(EmitterShape.Point)]
    [InlineData(EmitterShape.Sphere)]
    [InlineData(EmitterShape.Cone)]
    public void The_same_seed_gives_the_same_particles(EmitterShape shape)
    {
        // Each run builds a fresh host, so no random state carries over from the last. Four frames
        // of movement after birth let differences in speed show up in the positions, even for
        // particles born at one point.
        Vector3[] Run(int seed)
        {
            var (host, effect) = Effect(e =>
            {
                e.Shape = shape;
                e.Radius = 0.5f;
                e.Bursts.Add(new ParticleBurst(0f, 8));
                e.SpeedSpread = 0.5f;
            }, seed: seed);
            host.Step(5);
            return effect.Emitters[0].LiveParticles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Cone_particles_fly_within_the_cone_around_the_forward_axis()
    {
        var (host, effect) = Effect(e =>
        {
            e.Shape = EmitterShape.Cone;
            e.ConeAngle = 20f;
            e.Bursts.Add(new ParticleBurst(0f, 50));
        });
        host.Step();
        // The angle is measured from the axis to the edge, so the dot product of unit vectors may
        // not drop below cos 20°, about 0.94. The emitter is unrotated, which makes its forward
        // axis +Z.
        foreach (var p in effect.Emitters[0].LiveParticles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
    }
}
