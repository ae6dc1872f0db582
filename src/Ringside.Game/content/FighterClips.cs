/*
 * Builds the full set of animation clips in code. The private constructor runs once, on the first
 * use of Shared, and calls the Add methods in a fixed order; these describe motion as a few key
 * poses derived from Guard, Relaxed, Supine and the like. Build turns key shares into seconds and
 * BuildTimed solves the poses into bone tracks, while Attack, Busy and Step add the curves and
 * events on top. Clips land in a dictionary and a list that stay in step, and are frozen last, so
 * curves and events must be attached before the constructor ends. FighterControllers looks the
 * clips up by name, so a renamed clip must be renamed there too.
 */
using System.Collections.Immutable;
using System.Numerics;
using Ringside.Engine;
using static Ringside.Game.Content.FighterPoses;

namespace Ringside.Game.Content;

/// <summary>Every animation clip of the fighters, the entrance and the crowd, generated once from the pose library.</summary>
public sealed class FighterClips
{
    /// <summary>
    /// Laziness matters for order as well as cost: the constructor reads static fields declared
    /// further down, such as ElbowL2 and StartShotMoves. Built directly in this initializer, it
    /// would run before they are set.
    /// </summary>
    static readonly Lazy<FighterClips> LazyShared = new(() => new FighterClips());

    /// <summary>The one set all animators share; building it is deterministic.</summary>
    public static FighterClips Shared => LazyShared.Value;

    /// <summary>
    /// The same clips as in the list below, keyed by clip name; Add fills both.
    /// </summary>
    readonly Dictionary<string, AnimationClip> byName = new();
    readonly List<AnimationClip> ordered = new();

    /// <summary>Every clip in the order built: locomotion, attacks, defence, reactions, show clips, crowd.</summary>
    public IReadOnlyList<AnimationClip> All => ordered;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name, so a controller that asks for a missing
    /// clip fails while it is being built.
    /// </summary>
    public AnimationClip this[string name] => byName[name];

    /// <summary>
    /// A matching name is not enough: the clip must also equal the one stored here, so a different
    /// clip that happens to be called "Idle" gives false.
    /// </summary>
    public bool Contains(AnimationClip clip) => byName.TryGetValue(clip.Name, out var c) && c == clip;

    FighterClips()
    {
        // The fresh set comes first, then the tired one, ten clips in all; the "Tired" suffix
        // keeps their names apart.
        foreach (bool tired in (ReadOnlySpan<bool>)[false, true]) AddLocomotion(tired);
        // The fight versions keep the move's own name, under which the fighters' controller
        // fetches them. In-place versions of some moves follow in AddShowClips under other names.
        foreach (var m in MoveTable.Attacks) Add(Attack(m, m.Name, gameplay: true));
        AddDefence();
        AddReactions();
        AddShowClips();
        AddCrowd();
        // Every animator of every world plays these, so nothing may change them from here on.
        foreach (var clip in ordered) clip.Freeze();
    }

    /// <summary>Name of the locomotion clip for a direction ("Idle", "StepForward", ...) in the fresh or tired set.</summary>
    public static string LocomotionName(string direction, bool tired) => tired ? direction + "Tired" : direction;

    /// <summary>Name of the start-shot variant of an attack: played in place, without curves or events.</summary>
    public static string ShowName(string move) => "Show" + move;

    /// <summary>
    /// Registers a clip under its name. A duplicate name throws in the dictionary before the list
    /// is touched, so two clips can never share a name.
    /// </summary>
    void Add(AnimationClip clip)
    {
        byName.Add(clip.Name, clip);
        ordered.Add(clip);
    }

    // Locomotion: a bouncing guard and four shuffle steps, each a loop whose travel is the root motion.

    void AddLocomotion(bool tired)
    {
        // Applied to a finished key pose, so both sets share one choreography and differ by this
        // function, the stride and the idle's length.
        Func<PoseSpec, PoseSpec> look = tired ? Tired : static p => p;
        // Tired steps cover 70% of the ground in the same 0.7 seconds: forward 0.385 instead of
        // 0.55.
        float stride = tired ? 0.7f : 1f;
        // The first and last keys are the same pose, so the loop closes without a jump. The dip of
        // 0.03 halfway is the bounce.
        Add(Build(LocomotionName("Idle", tired), tired ? 1.1f : 0.8f, loop: true, rootMotion: false,
            (0f, look(Guard)), (0.5f, look(Bob(Guard, -0.03f))), (1f, look(Guard))));
        // leadFirst means the left foot moves first: it does so forward and to the left, while the
        // right foot starts the steps back and to the right. The trailing foot then closes up, so
        // the feet do not cross.
        Add(Step(LocomotionName("StepForward", tired), new Vector3(0f, 0f, 0.55f * stride), leadFirst: true, look));
        Add(Step(LocomotionName("StepBack", tired), new Vector3(0f, 0f, -0.5f * stride), leadFirst: false, look));
        Add(Step(LocomotionName("StepRight", tired), new Vector3(0.42f * stride, 0f, 0f), leadFirst: false, look));
        Add(Step(LocomotionName("StepLeft", tired), new Vector3(-0.42f * stride, 0f, 0f), leadFirst: true, look));
    }

    /// <summary>
    /// One shuffle: the foot on the side of travel goes first, the other follows, the trunk glides between. Each foot is
    /// heard as it lands, and the gloves touch as the trunk settles.
    /// </summary>
    static AnimationClip Step(string name, Vector3 travel, bool leadFirst, Func<PoseSpec, PoseSpec> look)
    {
        // Added at the middle of a foot's move, so it swings clear of the floor instead of sliding
        // along it.
        var lift = new Vector3(0f, 0.06f, 0f);
        // Shifts the whole guard by a share of the travel, then puts both feet back where they
        // stood, so the trunk glides while MoveFoot alone decides where the feet are.
        PoseSpec Trunk(float share) => Guard.Shifted(travel * share) with { LeftFoot = Guard.LeftFoot, RightFoot = Guard.RightFoot };
        // For the fresh forward step of 0.55: here the trunk is at 0.165 and the left foot at
        // 0.275, raised by 0.06. In the next key the trunk is at 0.33 and that foot is down at
        // 0.55; then the trunk reaches 0.4675 while the right foot passes 0.275. The final key has
        // everything at 0.55.
        var half = MoveFoot(Trunk(0.3f), leadFirst, travel * 0.5f + lift);
        var planted = MoveFoot(Trunk(0.6f), leadFirst, travel);
        var follow = MoveFoot(MoveFoot(Trunk(0.85f), leadFirst, travel), !leadFirst, travel * 0.5f + lift);
        const float length = 0.7f;
        // The last key is the guard moved by the full travel, not the first key again. That is no
        // break in the loop, because root motion carries the body on by that amount. The sounds
        // fall at 0.35, 0.434 and 0.679 seconds, the last one just before the loop's end.
        return Build(name, length, loop: true, rootMotion: true,
            (0f, look(Guard)), (0.25f, look(Bob(half, -0.01f))), (0.5f, look(planted)), (0.75f, look(Bob(follow, -0.01f))),
            (1f, look(Guard.Shifted(travel))))
            .AddEvent(0.5f * length, "FootstepSFX").AddEvent(0.62f * length, "GloveTapSFX").AddEvent(0.97f * length, "FootstepSFX");
    }

    // Attacks: guard, wind-up, chamber, impact, follow-through, recovery, guard where the move ends.

    static AnimationClip Attack(AttackMove m, string name, bool gameplay)
    {
        // Without gameplay the figure stays on its spot: the travel is zero here, in the copied
        // move and in the end pose, so the three must be kept together.
        float travel = gameplay ? m.Travel : 0f;
        var move = m with { Travel = travel };
        var end = Guard.Shifted(new Vector3(0f, 0f, travel));
        // Times are seconds from the move table and must rise in this order. The second argument
        // of Strike is the full reacting distance in a fight; in place it is shorter by the travel
        // not made. With a distance of 1.2 and a travel of 0.3, the body ends 0.9 from the target
        // either way.
        var keys = new List<(float, PoseSpec)>
        {
            (0f, Guard),
            (m.WindUp, Bob(Guard, -0.01f)),
            (m.Commit, Chamber(move)),
            (m.Impact, Strike(move, MoveTable.DistanceToReact - m.Travel + travel)),
            (m.CommitEnd, FollowThrough(move, MoveTable.DistanceToReact - m.Travel + travel)),
        };
        // This move gets an extra key halfway between CommitEnd and Recover; the others go
        // straight to a slightly lowered guard.
        if (m.Name == "SpinningBackKick")
        {
            // The spin carries on round to the front rather than unwinding the way it came.
            keys.Add(((m.CommitEnd + m.Recover) / 2f, end with
            {
                HipsTurn = new Vector3(0f, 290f, 0f),
                HeadTurn = new Vector3(8f, 300f, 0f),
                LeftFoot = end.LeftFoot with { Turn = new Vector3(0f, 270f, 0f) },
                RightFoot = end.RightFoot with { Target = end.RightFoot.Target + new Vector3(0.1f, 0.25f, 0.2f) },
            }));
            // The hips are a full 360 degrees past their guard angle, which is the same
            // orientation, so they need no further turn between this key and the plain end pose.
            keys.Add((m.Recover, end with { HipsTurn = Guard.HipsTurn + new Vector3(0f, 360f, 0f), HeadTurn = new Vector3(8f, 360f, 0f) }));
        }
        else keys.Add((m.Recover, Bob(end, -0.01f)));
        // Ends exactly in guard, displaced by the travel, so the return to locomotion starts from
        // a matching pose.
        keys.Add((m.Length, end));

        var clip = BuildTimed(name, m.Length, loop: false, rootMotion: gameplay, keys);
        if (!gameplay) return clip;
        // "Attacking" rises from 0 to 1 between WindUp and Commit, holds until CommitEnd and is
        // back at 0 by Recover. "Busy" below stays at 1 from the start until Recover and fades out
        // at the end. Both names are also float parameters of the fighters' controller.
        clip.AddFloatCurve("Attacking", CurveInterpolation.Linear,
            (0f, 0f), (m.WindUp, 0f), (m.Commit, 1f), (m.CommitEnd, 1f), (m.Recover, 0f), (m.Length, 0f));
        clip.AddFloatCurve("Busy", CurveInterpolation.Linear, (0f, 1f), (m.Recover, 1f), (m.Length, 0f));
        // The damage is announced at the wind-up, ahead of the "HitReact" event at impact, so the
        // value is in place before the blow lands. Keep that order if the timings change.
        clip.AddEvent(m.WindUp, "SetDamage", m.Damage);
        // The whoosh comes midway between Commit and Impact: with 0.2 and 0.3 seconds it sounds at
        // 0.25, just ahead of the hit.
        clip.AddEvent((m.Commit + m.Impact) / 2f, m.Swash ? "SwashSFX" : "SwishSFX");
        clip.AddEvent(m.Impact, "HitReact", (int)m.Reaction);
        return clip;
    }

    // Dodge and block.

    void AddDefence()
    {
        // The slip ends 0.14 to the right and 0.34 back. The key at share 0.22 has 70% of it, at
        // its lowest and most tilted, so most of the distance is covered in the first 0.121
        // seconds.
        var slip = new Vector3(0.14f, 0f, -0.34f);
        var slipped = Bob(Guard.Shifted(slip * 0.7f), -0.1f) with { SpineTurn = new Vector3(-6f, -9f, -16f), HeadTurn = new Vector3(4f, 10f, 0f) };
        // The length is given to Build and again to Busy; the two must agree, or the curve would
        // not end with the clip.
        Add(Busy(Build("Dodge", 0.55f, loop: false, rootMotion: true,
            (0f, Guard), (0.22f, slipped), (0.4f, Bob(Guard.Shifted(slip * 0.95f), -0.04f)), (1f, Guard.Shifted(slip))), 0.55f));
        // Loops in place because the controller holds this state for as long as "Block" is true.
        // It carries no "Busy" curve.
        Add(Build("Block", 0.9f, loop: true, rootMotion: false,
            (0f, HighGuard), (0.5f, Bob(HighGuard, -0.015f)), (1f, HighGuard)));
    }

    // Reactions: four standing ones, the leg buckle, two falls and the two ways up.

    void AddReactions()
    {
        // Both head hits drift back 0.12. Their peak poses sit at 60% of that, so the snap comes
        // first and the body follows; the two turn the head 40 degrees to opposite sides.
        var back = new Vector3(0f, 0f, -0.12f);
        var snapLeft = Guard.Shifted(back * 0.6f) with { ChestTurn = new Vector3(-8f, -22f, 6f), HeadTurn = new Vector3(-14f, -40f, -12f) };
        var snapRight = Guard.Shifted(back * 0.6f) with { ChestTurn = new Vector3(-8f, 10f, -6f), HeadTurn = new Vector3(-14f, 40f, 12f) };
        Add(Reaction("HitHeadLeft", 0.5f, "PainSFX1", back, snapLeft));
        Add(Reaction("HitHeadRight", 0.5f, "PainSFX2", back, snapRight));

        // The doubled-over pose, with the hands drawn in to the belly. It is also the second key
        // of FallForward, so changing it alters both clips.
        var fold = Bob(Guard.Shifted(new Vector3(0f, 0f, -0.1f)), -0.1f) with
        {
            SpineTurn = new Vector3(30f, -6f, 0f),
            ChestTurn = new Vector3(12f, 0f, 0f),
            HeadTurn = new Vector3(28f, 0f, 0f),
            LeftHand = new(new Vector3(-0.10f, 1.06f, 0.12f), new Vector3(-0.6f, -1f, 0f)),
            RightHand = new(new Vector3(0.08f, 1.02f, 0.10f), new Vector3(0.6f, -1f, 0f)),
        };
        Add(Reaction("HitBody", 0.62f, "PainSFX3", new Vector3(0f, 0f, -0.16f), fold));

        // Head and trunk thrown back with the arms wide. FallBack uses it as its first key after
        // guard, so a heavy hit and a backward fall begin alike.
        var flung = Guard.Shifted(new Vector3(0f, 0f, -0.25f)) with
        {
            SpineTurn = new Vector3(-18f, -9f, 0f),
            ChestTurn = new Vector3(-8f, 0f, 0f),
            HeadTurn = new Vector3(-38f, 12f, 0f),
            LeftHand = new(new Vector3(-0.46f, 1.30f, -0.30f), new Vector3(-1f, -0.5f, 0f)),
            RightHand = new(new Vector3(0.46f, 1.34f, -0.32f), new Vector3(1f, -0.5f, 0f)),
        };
        // The longest standing recoil: the peak is 0.25 back, the next key 90% of the travel, or
        // 0.405, and the end 0.45.
        Add(Reaction("HitHeavy", 0.85f, "PainSFX1", new Vector3(0f, 0f, -0.45f), flung));

        // The left foot is lifted 0.12 and pulled back 0.1 while the pelvis drops, so the struck
        // leg appears to give way.
        var buckle = MoveFoot(Bob(Guard, -0.07f), left: true, new Vector3(0f, 0.12f, -0.1f)) with { HipsTurn = new Vector3(0f, 25f, -8f), HeadTurn = new Vector3(14f, 0f, 0f) };
        Add(Reaction("HitLeg", 0.5f, "PainSFX3", new Vector3(0f, 0f, -0.05f), buckle));

        // The pelvis is set outright after the shift, so the shift of 0.2 shows in the limbs but
        // does not add to the pelvis position.
        var sag = Guard.Shifted(new Vector3(0f, 0f, -0.2f)) with { Pelvis = new Vector3(0f, 0.62f, -0.28f), HipsTurn = new Vector3(-35f, 15f, 0f), HeadTurn = new Vector3(-30f, 0f, 0f) };
        // The body arrives 0.06 above its resting height at 0.715 seconds and settles over the
        // rest. Root motion takes up the 0.62 of backward travel, which is why GetUpSupine can
        // start from Supine unshifted. "Busy" stays at 1 to the end, because the get-up that
        // follows starts with it at 1 too.
        Add(Busy(Build("FallBack", 1.1f, loop: false, rootMotion: true,
            (0f, Guard), (0.12f, flung), (0.35f, sag), (0.65f, Supine.Shifted(new Vector3(0f, 0.06f, -0.62f))), (1f, Supine.Shifted(new Vector3(0f, 0f, -0.62f)))), 1.1f, keepBusy: true)
            .AddEvent(0.02f, "PainSFX2"));

        // Both knees down and the trunk bent over. It serves FallForward and is the base of
        // oneKnee, which inherits its right hand.
        var kneel = Guard with
        {
            Pelvis = new Vector3(0f, 0.48f, 0.12f),
            HipsTurn = new Vector3(30f, 0f, 0f),
            SpineTurn = new Vector3(35f, 0f, 0f),
            HeadTurn = new Vector3(40f, 0f, 0f),
            LeftFoot = new(new Vector3(-0.14f, 0.1f, -0.3f), new Vector3(0f, -0.3f, 1f), new Vector3(60f, 0f, 0f)),
            RightFoot = new(new Vector3(0.14f, 0.1f, -0.32f), new Vector3(0f, -0.3f, 1f), new Vector3(60f, 0f, 0f)),
            LeftHand = new(new Vector3(-0.12f, 0.8f, 0.35f), ElbowOut(-1f)),
            RightHand = new(new Vector3(0.12f, 0.8f, 0.35f), ElbowOut(1f)),
        };
        // Folds at 0.15 seconds, kneels at 0.45 and lies prone 0.35 ahead at the end. As with
        // FallBack, "Busy" is held for the get-up that follows.
        Add(Busy(Build("FallForward", 1.0f, loop: false, rootMotion: true,
            (0f, Guard), (0.15f, fold), (0.45f, kneel), (1f, Prone.Shifted(new Vector3(0f, 0f, 0.35f)))), 1.0f, keepBusy: true)
            .AddEvent(0.02f, "PainSFX3"));

        var sitUp = Supine with
        {
            Pelvis = new Vector3(0f, 0.15f, 0f),
            HipsTurn = new Vector3(-25f, 0f, 0f),
            SpineTurn = new Vector3(10f, 0f, 0f),
            HeadTurn = new Vector3(5f, 0f, 0f),
            LeftFoot = new(new Vector3(-0.16f, 0.08f, 0.48f), new Vector3(0f, 1f, 0.3f), new Vector3(0f, -10f, 0f)),
            RightFoot = new(new Vector3(0.16f, 0.08f, 0.42f), new Vector3(0f, 1f, 0.3f), new Vector3(0f, 10f, 0f)),
            LeftHand = new(new Vector3(-0.30f, 0.1f, -0.28f), new Vector3(-0.5f, 0f, -1f)),
            RightHand = new(new Vector3(0.30f, 0.1f, -0.28f), new Vector3(0.5f, 0f, -1f)),
        };
        var crouch = Guard with
        {
            Pelvis = new Vector3(0f, 0.58f, 0.02f),
            HipsTurn = new Vector3(25f, 20f, 0f),
            SpineTurn = new Vector3(25f, -9f, 0f),
            HeadTurn = new Vector3(10f, 0f, 0f),
            LeftHand = new(new Vector3(-0.2f, 0.66f, 0.38f), ElbowOut(-1f)),
            RightHand = new(new Vector3(0.2f, 0.64f, 0.22f), ElbowOut(1f)),
        };
        // Key times here are seconds, not shares as in Build, so the last one must equal the
        // length. The body rises in place, from lying to sitting, crouching, a low guard and
        // guard, without root motion.
        Add(GetUp("GetUpSupine", 1.7f, (0f, Supine), (0.45f, sitUp), (0.95f, crouch), (1.35f, Bob(Guard, -0.08f)), (1.7f, Guard)));

        var pushUp = Prone with
        {
            Pelvis = new Vector3(0f, 0.34f, 0f),
            HipsTurn = new Vector3(65f, 0f, 0f),
            HeadTurn = new Vector3(40f, 0f, 0f),
            LeftHand = new(new Vector3(-0.25f, 0.08f, 0.42f), new Vector3(-1f, 0f, -0.5f)),
            RightHand = new(new Vector3(0.25f, 0.08f, 0.42f), new Vector3(1f, 0f, -0.5f)),
        };
        var oneKnee = kneel with
        {
            Pelvis = new Vector3(0f, 0.52f, 0f),
            HipsTurn = new Vector3(8f, 10f, 0f),
            SpineTurn = new Vector3(22f, 0f, 0f),
            HeadTurn = new Vector3(15f, 0f, 0f),
            LeftFoot = new(new Vector3(-0.13f, 0.07f, 0.32f), new Vector3(0f, 0f, 1f), new Vector3(0f, 10f, 0f)),
            RightFoot = new(new Vector3(0.14f, 0.1f, -0.36f), new Vector3(0f, -0.4f, 1f), new Vector3(60f, 0f, 0f)),
            LeftHand = new(new Vector3(-0.12f, 0.6f, 0.34f), ElbowOut(-1f)),
        };
        // The first pose must match the end of FallForward apart from its travel, just as
        // GetUpSupine matches FallBack; otherwise the blend between them would visibly slide.
        Add(GetUp("GetUpProne", 1.6f, (0f, Prone), (0.45f, pushUp), (0.9f, oneKnee), (1.3f, Bob(Guard, -0.08f)), (1.6f, Guard)));
    }

    /// <summary>
    /// Bend direction for an elbow: out to the given side, -1 for left and 1 for right, and half as
    /// much downward.
    /// </summary>
    static Vector3 ElbowOut(float side) => new(side, -0.5f, 0f);

    /// <summary>A hit reaction that reels <paramref name="travel"/> away and comes back to guard, with its pain sound at once.</summary>
    static AnimationClip Reaction(string name, float length, string pain, Vector3 travel, PoseSpec peak) =>
        Busy(Build(name, length, loop: false, rootMotion: true,
            (0f, Guard), (0.22f, peak), (0.6f, Bob(Guard.Shifted(travel * 0.9f), -0.03f)), (1f, Guard.Shifted(travel))), length)
        .AddEvent(0.02f, pain);

    /// <summary>A get-up from keys in seconds, its sound as the weight comes onto the feet.</summary>
    static AnimationClip GetUp(string name, float length, params (float Time, PoseSpec Pose)[] keys) =>
        Busy(BuildTimed(name, length, loop: false, rootMotion: false, keys), length).AddEvent(0.4f, "GetUpSFX");

    /// <summary>Keeps the AI out of its decisions for the clip; it lets go over the last tenth unless the clip hands over to another busy one.</summary>
    static AnimationClip Busy(AnimationClip clip, float length, bool keepBusy = false)
    {
        // Adds the curve to the clip it was given and returns that same clip, so calls can be
        // chained. For a length of 0.5 it is 1 until 0.45 seconds and falls to 0 at 0.5; with
        // keepBusy it is still 1 on the last frame.
        if (keepBusy) clip.AddFloatCurve("Busy", CurveInterpolation.Linear, (0f, 1f), (length, 1f));
        else clip.AddFloatCurve("Busy", CurveInterpolation.Linear, (0f, 1f), (length * 0.9f, 1f), (length, 0f));
        return clip;
    }

    // Celebration, intros, the entrance and the start shot.

    void AddShowClips()
    {
        var armsUp = Relaxed with
        {
            Pelvis = new Vector3(0f, 0.96f, 0f),
            HeadTurn = new Vector3(-18f, 0f, 0f),
            LeftHand = new(new Vector3(-0.32f, 2.0f, 0.06f), new Vector3(-1f, 0f, 0f)),
            RightHand = new(new Vector3(0.32f, 2.0f, 0.06f), new Vector3(1f, 0f, 0f)),
        };
        // The left fist goes higher while the right one drops to 1.7, and the pelvis rises by
        // 0.04, so the loop pumps the arms unevenly.
        var pump = armsUp with
        {
            Pelvis = new Vector3(0f, 1.0f, 0f),
            LeftHand = new(new Vector3(-0.30f, 2.1f, 0.08f), new Vector3(-1f, 0f, 0f)),
            RightHand = new(new Vector3(0.36f, 1.7f, 0.12f), new Vector3(1f, -0.5f, 0f)),
        };
        Add(Build("Celebrate", 1.0f, loop: true, rootMotion: false, (0f, armsUp), (0.5f, pump), (1f, armsUp)));

        // Brings the gloves together in front of the chest, 0.1 apart; Intro holds this while the
        // head nods down 24 degrees and comes up again.
        var touch = Guard with
        {
            LeftHand = new(new Vector3(-0.05f, 1.32f, 0.46f), ElbowL2),
            RightHand = new(new Vector3(0.05f, 1.32f, 0.46f), ElbowR2),
            HipsTurn = new Vector3(0f, 5f, 0f),
        };
        Add(Build("Intro", 1.6f, loop: false, rootMotion: false,
            (0f, Guard), (0.3f, touch), (0.45f, touch with { HeadTurn = new Vector3(24f, 0f, 0f) }), (0.7f, touch), (1f, Guard)));

        // Loosens the neck: the head turns from 20 degrees on one side to 20 on the other before
        // the guard comes back up.
        var shake = Relaxed with { Pelvis = new Vector3(0f, 0.95f, 0f), HeadTurn = new Vector3(-5f, -20f, 10f) };
        Add(Build("Intro2", 1.8f, loop: false, rootMotion: false,
            (0f, Guard), (0.25f, shake), (0.45f, Bob(shake, 0.03f) with { HeadTurn = new Vector3(-5f, 20f, -10f) }),
            (0.65f, shake), (0.8f, Bob(Guard, -0.04f)), (1f, Guard)));

        // Each foot goes this far from its resting place, in opposite directions, so a full step
        // spans 0.44.
        var stride = new Vector3(0f, 0f, 0.22f);
        // Left foot forward with the left hand back and the right hand forward, so that arms and
        // legs swing against each other. The mirrored key below swaps the sides.
        var contact = Relaxed with
        {
            Pelvis = new Vector3(0f, 0.95f, 0f),
            LeftFoot = Relaxed.LeftFoot with { Target = Relaxed.LeftFoot.Target + stride },
            RightFoot = Relaxed.RightFoot with { Target = Relaxed.RightFoot.Target - stride },
            LeftHand = Relaxed.LeftHand with { Target = Relaxed.LeftHand.Target + new Vector3(0f, 0.03f, -0.15f) },
            RightHand = Relaxed.RightHand with { Target = Relaxed.RightHand.Target + new Vector3(0f, 0.03f, 0.18f) },
        };
        var mirror = contact with
        {
            LeftFoot = Relaxed.LeftFoot with { Target = Relaxed.LeftFoot.Target - stride },
            RightFoot = Relaxed.RightFoot with { Target = Relaxed.RightFoot.Target + stride },
            LeftHand = Relaxed.LeftHand with { Target = Relaxed.LeftHand.Target + new Vector3(0f, 0.03f, 0.18f) },
            RightHand = Relaxed.RightHand with { Target = Relaxed.RightHand.Target + new Vector3(0f, 0.03f, -0.15f) },
        };
        // The lifted foot is the one swinging through: going from the left-forward key to its
        // mirror, the right foot has to pass, so this pose raises the right foot and passR raises
        // the left.
        var passL = MoveFoot(Bob(Relaxed, 0.01f), left: false, new Vector3(0f, 0.08f, 0f));
        var passR = MoveFoot(Bob(Relaxed, 0.01f), left: true, new Vector3(0f, 0.08f, 0f));
        // Walks on the spot: with no root motion, the clip itself does not move the figure along.
        Add(Build("Walk", 1.0f, loop: true, rootMotion: false, (0f, contact), (0.25f, passL), (0.5f, mirror), (0.75f, passR), (1f, contact)));

        // The same attack is also built as "ShowHighKick" in the loop below; the separate name
        // avoids a duplicate in Add.
        var high = MoveTable.Named("HighKick");
        Add(Attack(high, "EntranceKick", gameplay: false));
        // Travel is zeroed so that the punches are thrown from a standing position, at a fixed
        // distance of 0.9 instead of the fight's reacting distance.
        var jab = MoveTable.Named("Jab") with { Travel = 0f };
        var cross = MoveTable.Named("Cross") with { Travel = 0f };
        // Jab at 0.18 seconds and cross at 0.54, each returning to guard, then a small bounce
        // before the loop starts again.
        Add(Build("WarmUp", 1.2f, loop: true, rootMotion: false,
            (0f, Guard), (0.15f, Strike(jab, 0.9f)), (0.3f, Guard), (0.45f, Strike(cross, 0.9f)), (0.62f, Guard),
            (0.8f, Bob(Guard, -0.04f)), (0.9f, Guard), (1f, Guard)));
        // Names come from ShowName, which the Show controller uses as well to find these clips.
        foreach (var name in StartShotMoves) Add(Attack(MoveTable.Named(name), ShowName(name), gameplay: false));
    }

    /// <summary>
    /// Elbow directions for the glove touch, pointing more downward than those from ElbowOut.
    /// </summary>
    static readonly Vector3 ElbowL2 = new(-0.8f, -1f, 0f), ElbowR2 = new(0.8f, -1f, 0f);

    /// <summary>The three attacks of the start shot, for "AttackNo" 0, 1 and 2.</summary>
    public static readonly ImmutableArray<string> StartShotMoves = ["Cross", "HighKick", "SpinningBackKick"];

    // The crowd: three ways of standing, clapping and cheering.

    void AddCrowd()
    {
        // Shifts the weight 0.03 to one side with a slight tilt of the hips and a turn of the
        // head. The three standing clips have different lengths, 2.0, 2.4 and 1.6 seconds.
        var sway = Relaxed with { Pelvis = Relaxed.Pelvis + new Vector3(0.03f, 0f, 0f), HipsTurn = new Vector3(0f, 0f, -3f), HeadTurn = new Vector3(0f, 8f, 0f) };
        Add(Build("CrowdIdle", 2.0f, loop: true, rootMotion: false, (0f, Relaxed), (0.5f, sway), (1f, Relaxed)));
        var folded = Relaxed with
        {
            LeftHand = new(new Vector3(0.12f, 1.22f, 0.17f), new Vector3(-1f, -0.5f, 0f)),
            RightHand = new(new Vector3(-0.12f, 1.26f, 0.19f), new Vector3(1f, -0.5f, 0f)),
        };
        Add(Build("CrowdArmsFolded", 2.4f, loop: true, rootMotion: false, (0f, folded), (0.5f, Bob(folded, -0.015f) with { HeadTurn = new Vector3(5f, -10f, 0f) }), (1f, folded)));
        var hips = Relaxed with
        {
            LeftHand = new(new Vector3(-0.22f, 1.0f, -0.02f), new Vector3(-1f, 0f, 0f)),
            RightHand = new(new Vector3(0.22f, 1.0f, -0.02f), new Vector3(1f, 0f, 0f)),
        };
        Add(Build("CrowdHandsOnHips", 1.6f, loop: true, rootMotion: false, (0f, hips), (0.5f, Bob(hips, 0.02f) with { HeadTurn = new Vector3(-5f, 0f, 0f) }), (1f, hips)));

        var apart = Relaxed with
        {
            LeftHand = new(new Vector3(-0.16f, 1.3f, 0.3f), new Vector3(-1f, -1f, 0f)),
            RightHand = new(new Vector3(0.16f, 1.3f, 0.3f), new Vector3(1f, -1f, 0f)),
        };
        // Only the hand targets change, from 0.32 apart to 0.06, so elbows and body stay still. At
        // 0.5 seconds per loop that makes two claps a second.
        var together = apart with
        {
            LeftHand = apart.LeftHand with { Target = new Vector3(-0.03f, 1.3f, 0.32f) },
            RightHand = apart.RightHand with { Target = new Vector3(0.03f, 1.3f, 0.32f) },
        };
        Add(Build("Clap", 0.5f, loop: true, rootMotion: false, (0f, apart), (0.5f, together), (1f, apart)));

        var cheer = Relaxed with
        {
            HeadTurn = new Vector3(-15f, 0f, 0f),
            LeftHand = new(new Vector3(-0.3f, 1.95f, 0.1f), new Vector3(-1f, 0f, 0f)),
            RightHand = new(new Vector3(0.3f, 1.95f, 0.1f), new Vector3(1f, 0f, 0f)),
        };
        // Shifts the whole pose up by 0.07, feet included, so the spectator leaves the ground
        // instead of stretching.
        var jump = cheer.Shifted(new Vector3(0f, 0.07f, 0f));
        Add(Build("Cheer", 0.8f, loop: true, rootMotion: false, (0f, cheer), (0.5f, jump), (1f, cheer)));
    }

    // Clip assembly: every key pose solved to bone rotations, the pelvis as the hips' position track.

    /// <summary>Builds a clip from keys at shares of its length (0..1).</summary>
    static AnimationClip Build(string name, float length, bool loop, bool rootMotion, params (float Share, PoseSpec Pose)[] keys)
    {
        // A share is multiplied by the length: the dodge's key at 0.22 of 0.55 seconds lands at
        // 0.121. Changing a clip's length therefore stretches its poses evenly, but not events
        // given in plain seconds.
        var timed = new (float, PoseSpec)[keys.Length];
        for (int i = 0; i < keys.Length; i++) timed[i] = (keys[i].Share * length, keys[i].Pose);
        return BuildTimed(name, length, loop, rootMotion, timed);
    }

    /// <summary>
    /// The one place where clips are created. It takes keys in seconds, in rising order, and gives
    /// every bone a rotation key at each of those times.
    /// </summary>
    static AnimationClip BuildTimed(string name, float length, bool loop, bool rootMotion, IReadOnlyList<(float Time, PoseSpec Pose)> keys)
    {
        var clip = new AnimationClip(name, length, loop) { RootMotion = rootMotion };
        var solved = new (Quaternion[] Rotations, Vector3 Pelvis)[keys.Count];
        // Each pose is solved once up front, since one solution supplies the rotations of all
        // bones; solving inside the bone loop would repeat the work for every bone.
        for (int k = 0; k < keys.Count; k++) solved[k] = PoseRig.Solve(keys[k].Pose);
        for (int b = 0; b < FighterSkeleton.BoneCount; b++)
        {
            var rotationKeys = new (float, Quaternion)[keys.Count];
            for (int k = 0; k < keys.Count; k++) rotationKeys[k] = (keys[k].Time, solved[k].Rotations[b]);
            // Tracks are bound by skeleton path, so these paths must match the hierarchy of the
            // bodies that play the clip.
            clip.SetRotationKeys(FighterSkeleton.Paths[b], rotationKeys);
        }
        // Only the hips get a position track. The other bones keep their own offsets and merely
        // rotate, so one clip fits bodies with different bone lengths.
        var pelvis = new (float, Vector3)[keys.Count];
        for (int k = 0; k < keys.Count; k++) pelvis[k] = (keys[k].Time, solved[k].Pelvis);
        clip.SetPositionKeys(FighterSkeleton.Paths[FighterSkeleton.Hips], pelvis);
        return clip;
    }
}
