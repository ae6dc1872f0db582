/*
 * Builds whole fighter bodies in a ContentWorld and checks them as the game would use them. The
 * first tests look at structure: bones, components, references between components and the layout
 * of a roster entry. The reach test samples each attack at its impact time and measures from the
 * striking limb to the aim point. The last test drives a body through real host frames, from a
 * punch request to the return to locomotion, so the stats, the animator, the clip events and the
 * audio all have to work together.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;

namespace Ringside.Game.Tests.Content;

/// <summary>Every fighter's body: bones, fight components, trackers, the roster layout, the reach of every attack and a move played through real frames.</summary>
public class BodyTests
{
    public static TheoryData<int> Fighters() => [0, 1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Fighters))]
    public void A_fight_body_has_the_bones_the_components_and_the_trackers(int fighter)
    {
        var w = new ContentWorld();
        var body = FighterBodies.Build(w.Scene, fighter, role: FighterRole.Opponent);
        foreach (var path in FighterSkeleton.Paths) Assert.NotNull(body.Transform.FindPath(path));
        var bones = HumanBones.Discover(body.Transform);
        // The fields are found by reflection, so a bone added to HumanBones is checked without a
        // change here.
        foreach (var bone in typeof(HumanBones).GetFields()) Assert.NotNull(bone.GetValue(bones));

        var stats = body.GetComponent<User_Stats>();
        Assert.NotNull(body.GetComponent<Animator>().Controller);
        Assert.NotNull(body.GetComponent<CharacterController>());
        Assert.NotNull(body.GetComponent<HitReaction>());
        // The opponent role brings the AI input; the roster test below checks that the player role
        // does not.
        Assert.NotNull(body.GetComponent<AIControlInput>());
        Assert.NotNull(body.GetComponent<IKControl>());
        // Same instance, not just a similar one: the hurt effect has to be the one under this
        // body.
        Assert.Same(body.GetComponentInChildren<ParticleEffect>(), stats.Hurt.particle);
        var modifier = body.GetComponent<User_StateModifier>();
        Assert.Same(body.GetComponent<RagdollPuppet>(), modifier.Puppet);
        Assert.Same(body.GetComponent<PuppetBehaviour>(), modifier.PuppetBehaviour);
        var audio = body.GetComponent<AudioControl>();
        Assert.All(new[] { audio.getupSFX, audio.swishSFX, audio.swashSFX, audio.pain1, audio.pain2, audio.pain3 }, Assert.NotNull);
        var hits = body.GetComponent<HitReaction>();
        Assert.NotEmpty(hits.HitSFXlow);
        Assert.NotEmpty(hits.BlockSFXlow);
        Assert.NotNull(hits.HardHitBoom);
        // Both trackers must be direct children of the body, which makes them move with it.
        Assert.Same(body.Transform, stats.CameraTracker.Parent);
        Assert.Same(body.Transform, stats.CineTracker.Parent);
    }

    [Fact]
    public void Display_bodies_carry_only_the_animator_and_roster_entries_hold_the_body_third()
    {
        var w = new ContentWorld();
        // Leaving out the role gives a display body, with no fight components.
        var display = FighterBodies.Build(w.Scene, 3);
        Assert.NotNull(display.GetComponent<Animator>());
        Assert.Null(display.GetComponent<User_Stats>());
        Assert.Null(display.GetComponent<CharacterController>());

        var entry = FighterBodies.BuildRosterEntry(w.Scene, 8, FighterRole.Player);
        Assert.Equal("DARIO FENN", entry.Name);
        // Child index 2 is the fixed place of the body within an entry.
        var body = entry.Transform.GetChild(2).GameObject;
        Assert.Equal(User_Stats.ID.player, body.GetComponent<User_Stats>().idtype);
        Assert.Null(body.GetComponent<AIControlInput>());
    }

    [Fact]
    public void Fighters_are_told_apart_by_build_skin_hair_and_colours()
    {
        var looks = FighterLooks.All;
        Assert.Equal(Ringside.Game.Core.Roster.Count, looks.Length);
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
            {
                // Each of four traits scores one point: build, skin, hair and primary colour. Hair
                // colour and hair style share a point, and primary colours must lie more than 0.25
                // apart to count. With three points needed, two fighters may share one trait at
                // most.
                int differences = (looks[i].Build != looks[j].Build ? 1 : 0) + (looks[i].Skin != looks[j].Skin ? 1 : 0)
                    + (looks[i].Hair != looks[j].Hair || looks[i].HairStyle != looks[j].HairStyle ? 1 : 0)
                    + (Vector4.Distance(looks[i].Primary, looks[j].Primary) > 0.25f ? 1 : 0);
                Assert.True(differences >= 3, $"fighters {i} and {j} look too alike");
            }
    }

    public static TheoryData<string> AttackNames() => ClipTests.AttackNames();

    // The attacker starts at the origin facing +Z with a standard opponent DistanceToReact ahead; each fighter is sampled at impact.
    [Theory]
    [MemberData(nameof(AttackNames))]
    public void At_impact_the_striking_hand_or_foot_reaches_a_target_standing_at_reach(string name)
    {
        var m = MoveTable.Named(name);
        // The aim depends on the move and not on the fighter, so short and tall bodies alike have
        // to come within ContactRadius of the same point.
        var aim = MoveTable.AimPoint(m.Aim, MoveTable.DistanceToReact);
        var target = new Vector3(0f, 0f, MoveTable.DistanceToReact);
        var w = new ContentWorld();
        for (int fighter = 0; fighter < Ringside.Game.Core.Roster.Count; fighter++)
        {
            var body = FighterBodies.Build(w.Scene, fighter);
            ContentWorld.PlayTo(body, name, m.Impact);
            float miss = Vector3.Distance(ContentWorld.StrikingPoint(body, m.Limb), aim);
            Assert.True(miss < MoveTable.ContactRadius, $"{name} of fighter {fighter} misses its aim by {miss:F2} m");
            // At the origin the attacker is exactly DistanceToReact from the target, so the strict
            // comparison demands that the move has carried the body closer by the time of impact.
            Assert.True(Vector3.DistanceSquared(body.Transform.Position, target) < MoveTable.DistanceToReact * MoveTable.DistanceToReact,
                $"{name} of fighter {fighter} lands out of reach");
            // The striking point must also be clear of the floor.
            Assert.True(ContentWorld.StrikingPoint(body, m.Limb).Y > 0.3f);
        }
    }

    [Fact]
    public void A_punch_request_plays_through_the_frames_sets_the_damage_and_returns_to_locomotion()
    {
        var w = new ContentWorld();
        var body = FighterBodies.Build(w.Scene, 5, role: FighterRole.Opponent);
        // With the AI off, the punch below is the one request the body gets.
        body.GetComponent<AIControlInput>().Enabled = false;
        var stats = body.GetComponent<User_Stats>();
        // Level health and stamina make the hit exactly as hard as the table says.
        stats.SetStamina = false;
        var animator = body.GetComponent<Animator>();
        stats.Target = FighterBodies.Build(w.Scene, 0).Transform;
        stats.Target.Position = new Vector3(0f, 0f, 3f);
        // Lets the body run for thirty frames before the request.
        w.Host.Step(30);

        stats.Punch = true;
        w.Host.Step();
        // The request is held for a single frame and then dropped, so that the body is free to go
        // back to locomotion afterwards.
        stats.Punch = false;
        float highest = 0f;
        bool jabbed = false;
        // The state and the curve are sampled after each frame, and any frame counts: the jab may
        // start and peak anywhere within these twenty.
        for (int i = 0; i < 20; i++)
        {
            w.Host.Step();
            jabbed |= animator.GetCurrentStateInfo(0).IsName("Jab");
            highest = MathF.Max(highest, animator.GetFloat("Attacking"));
        }
        Assert.True(jabbed);
        Assert.Equal(1f, highest);
        // The damage is still readable after the swing because it stays on HitReaction once the
        // clip's SetDamage event has set it.
        Assert.Equal(5f, body.GetComponent<HitReaction>().Damage);
        Assert.True(body.Transform.Position.Z > 0.1f, "the jab steps in");
        w.Host.Step(40);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Locomotion"));
        // Both curves must be back at zero, or the body would still count as attacking or busy
        // while it stands in locomotion.
        Assert.Equal(0f, animator.GetFloat("Attacking"));
        Assert.Equal(0f, animator.GetFloat("Busy"));
        // The swing sound shows that the clip's events reached the audio output.
        Assert.Contains(w.Audio.Played, s => s.Clip == GameSounds.For().Swish);
    }
}
