using System.Numerics;
using Ringside.Engine;

namespace Ringside.Engine.Tests.Animation;

/// <summary>A headless world with one fighter-like object: a standard skeleton and an animator, stepped at 1/60 s.</summary>
internal sealed class AnimatorFixture
{
    public const float Frame = 1f / 60f;

    public AnimatorFixture(AnimatorController controller, Action<Scene, GameObject>? dress = null)
    {
        Host = new HeadlessHost([new SceneEntry("Test", scene =>
        {
            Body = scene.CreateObject("Fighter");
            Bones = HumanBones.CreateSkeleton(scene, Body);
            Animator = Body.AddComponent<Animator>();
            Animator.Controller = controller;
            dress?.Invoke(scene, Body);
        })], frameTime: Frame);
        AnimatorSystem.Install(Host.World);
        Host.Load("Test");
    }

    public HeadlessHost Host { get; }
    public GameObject Body { get; private set; } = null!;
    public HumanBones Bones { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public Scene Scene => Host.World.Scene!;

    public AnimatorFixture Step(int frames = 1)
    {
        Host.Step(frames);
        return this;
    }

    public bool InState(string name) => Animator.GetCurrentStateInfo(0).IsName(name);

    public IEnumerable<string> Warnings => Host.Memory.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    /// <summary>A clip that holds one bone still at a rotation about Z, so poses tell which clip is playing.</summary>
    public static AnimationClip Pose(string name, float degrees, float length = 1f, bool loop = true, string bone = "Hips/Spine") =>
        new AnimationClip(name, length, loop).SetRotationKeys(bone, (0f, Mathx.AngleAxis(degrees, Vector3.UnitZ)), (length, Mathx.AngleAxis(degrees, Vector3.UnitZ)));

    public static AnimatorController Controller(out AnimatorStateMachine machine, params (string Name, AnimatorParameterType Type)[] parameters)
    {
        var c = new AnimatorController();
        foreach (var (name, type) in parameters) c.AddParameter(name, type);
        machine = c.AddLayer("Base Layer");
        return c;
    }

    /// <summary>The spine's local turn about Z in degrees, as the <see cref="Pose"/> clips set it.</summary>
    public float SpineAngle
    {
        get
        {
            var q = Bones.Spine!.LocalRotation;
            if (q.W < 0f) q = -q;
            return 2f * MathF.Atan2(q.Z, q.W) * Mathx.Rad2Deg;
        }
    }
}

/// <summary>Records the animation events it receives, in order.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> Calls = new();

    void Step() => Calls.Add("Step");
    void SetDamage(float damage) => Calls.Add($"SetDamage {damage}");
    void HitReact(int id) => Calls.Add($"HitReact {id}");
    void Say(string text) => Calls.Add($"Say {text}");
    void Mark(int n) => Calls.Add($"Mark {n}");
}
