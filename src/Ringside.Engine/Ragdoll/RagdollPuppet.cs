namespace Ringside.Engine;

/// <summary>A ragdoll that follows the animated skeleton while alive and falls limp to the floor when dead or knocked off balance.</summary>
/// <remarks>Runs in <see cref="RagdollSystem"/>'s end-of-frame pass, after the animator, IK and late handlers have set the pose.</remarks>
public sealed class RagdollPuppet : Behaviour
{
    PuppetBody? body;
    Animator? animator;
    bool built;
    float phaseTime;
    float restTime;

    // A sleeper is woken by a push deeper than this: resting contact leaves overlaps of a fraction of a millimetre, which must not keep it awake.
    const float WakeDepth = 0.005f;

    public PuppetState State { get; set; }

    /// <summary>Balance settings; without one the puppet follows the animation kinematically and never loses its balance.</summary>
    public PuppetBehaviour? PuppetBehaviour { get; set; }

    /// <summary>Where the bones are looked for by their conventional names; when unset, the animator's skeleton on this object, or this object's.</summary>
    public Transform? SkeletonRoot { get; set; }

    /// <summary>Seconds the body takes to return from the limp pose to the animation.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>Radius of each joint's point against the floor and colliders.</summary>
    public float BoneRadius { get; set; } = 0.05f;

    /// <summary>Speed (m/s) at which a body going limp starts to turn about its hips, head backwards and feet forwards, so a fighter topples over instead of folding onto its knees.</summary>
    public float ToppleSpeed { get; set; } = 1.5f;

    /// <summary>Share of a limp bone's speed lost per second.</summary>
    public float Damping { get; set; } = 1f;

    /// <summary>Seconds a limp body lies at rest before it sleeps: no longer simulated, it keeps its pose until a body pushes into it or it gets up.</summary>
    public float SleepDelay { get; set; } = 0.5f;

    public PuppetPhase Phase { get; private set; }

    /// <summary>Whether the limp body has come to rest and is no longer simulated.</summary>
    public bool Asleep { get; private set; }

    internal PuppetBody? Body => body;

    /// <summary>The bones found, parents first; empty until the first frame after start-up.</summary>
    public IReadOnlyList<Transform> Bones => body?.Bones ?? Array.Empty<Transform>();

    public Transform? FindBone(string name)
    {
        foreach (var bone in Bones) if (bone.Name == name) return bone;
        return null;
    }

    // A puppet switched off lets go of the pose it held.
    protected internal override void OnDisable()
    {
        if (animator != null) animator.PoseHeld = false;
    }

    internal void Run(PuppetWorld world, float dt)
    {
        if (!built) Build();
        if (body == null) return;
        // A dead body asleep shows only its own pose, so the animation underneath is neither worked out nor read; getting up needs it again.
        // While the animator has left the bones alone this frame, the pose written before still stands.
        bool untouched = animator?.PoseHeld ?? false;
        bool holding = Asleep && Phase == PuppetPhase.Dead && State == PuppetState.Dead;
        if (animator != null) animator.PoseHeld = holding;
        if (!holding) body.ReadAnimatedPose();
        body.Bounds(out var centre, out float reach);
        world.Gather(this, centre, reach);
        phaseTime += dt;
        UpdatePhase(world, dt);
        switch (Phase)
        {
            case PuppetPhase.Active: body.WriteSimulatedPose(followAnimation: true); break;
            case PuppetPhase.LostBalance:
            case PuppetPhase.Dead:
                Fall(world, dt);
                if (!(untouched && Asleep && body.StillWritten())) body.WriteSimulatedPose(followAnimation: false);
                break;
            case PuppetPhase.Blending: body.WriteBlend(BlendTime > 0f ? phaseTime / BlendTime : 1f); break;
        }
    }

    /// <summary>Simulates the limp body until it has lain still for <see cref="SleepDelay"/>; a sleeper wakes when another body pushes into it.</summary>
    void Fall(PuppetWorld world, float dt)
    {
        var body = this.body!;
        if (Asleep && world.Touches(body.X, scenery: false, WakeDepth)) Asleep = false;
        if (Asleep) return;
        body.SimulateLimp(world, dt, Damping);
        restTime = body.AtRest() ? restTime + dt : 0f;
        if (restTime < SleepDelay) return;
        body.Stop();
        Asleep = true;
    }

    void Build()
    {
        built = true;
        animator = GetComponent<Animator>();
        var bones = SkeletonRoot != null ? HumanBones.Discover(SkeletonRoot) : animator?.Bones ?? HumanBones.Discover(Transform);
        body = PuppetBody.Build(bones);
        if (body == null) Log.Platform(LogLevel.Warning, $"Ragdoll puppet on '{Name}' found no hips bone; it stays still.");
    }

    void UpdatePhase(PuppetWorld world, float dt)
    {
        var body = this.body!;
        bool limp = Phase is PuppetPhase.Dead or PuppetPhase.LostBalance;
        if (State == PuppetState.Dead)
        {
            if (Phase == PuppetPhase.LostBalance) Enter(PuppetPhase.Dead, keepTime: true);
            else if (!limp) GoLimp(PuppetPhase.Dead);
            return;
        }
        switch (Phase)
        {
            case PuppetPhase.Dead:
                StartBlend();
                break;
            case PuppetPhase.LostBalance:
                if (!body.AtRest()) phaseTime = 0f;
                else if (phaseTime >= (PuppetBehaviour?.GetUpDelay ?? 0f)) StartBlend();
                break;
            case PuppetPhase.Blending:
                if (phaseTime >= BlendTime) Enter(PuppetPhase.Animated);
                break;
            case PuppetPhase.Animated:
                body.Follow(dt);
                if (PuppetBehaviour is { } settings &&
                    (settings.NormalMode == PuppetNormalMode.Active || world.Touches(body.Targets, settings.ActivateOnStaticCollisions)))
                    Enter(PuppetPhase.Active);
                if (Phase == PuppetPhase.Active) Balance(world, dt);
                break;
            case PuppetPhase.Active:
                Balance(world, dt);
                break;
        }
    }

    /// <summary>Active bones sit on the animated pose except where collisions push them; a push beyond the knock-out distance topples the body.</summary>
    void Balance(PuppetWorld world, float dt)
    {
        var settings = PuppetBehaviour;
        if (settings == null) { Enter(PuppetPhase.Animated); return; }
        float push = body!.SimulateActive(world, dt);
        if (push > settings.KnockOutDistance) { GoLimp(PuppetPhase.LostBalance); return; }
        // Awake while the animated pose still reaches into something; the floor holds feet up but neither wakes a puppet nor keeps it awake.
        if (world.Touches(body.Targets, settings.ActivateOnStaticCollisions)) phaseTime = 0f;
        else if (settings.NormalMode == PuppetNormalMode.Kinematic && phaseTime >= settings.ActiveTime) Enter(PuppetPhase.Animated);
    }

    void GoLimp(PuppetPhase phase)
    {
        var facing = (SkeletonRoot ?? Transform).Forward;
        body!.GoLimp(-Mathx.NormalizedOrZero(new System.Numerics.Vector3(facing.X, 0f, facing.Z)) * ToppleSpeed);
        Enter(phase);
    }

    void StartBlend()
    {
        body!.BeginBlend();
        Enter(PuppetPhase.Blending);
    }

    void Enter(PuppetPhase phase, bool keepTime = false)
    {
        Phase = phase;
        if (!keepTime) phaseTime = 0f;
        restTime = 0f;
        Asleep = false;
    }
}
