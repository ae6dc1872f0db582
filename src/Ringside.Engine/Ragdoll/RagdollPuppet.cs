namespace Ringside.Engine;

/// <summary>A ragdoll that follows the animated skeleton while alive and falls limp to the floor when dead or knocked off balance.</summary>
/// <remarks>Runs in <see cref="RagdollSystem"/>'s end-of-frame pass, after the animator, IK and late handlers have set the pose.</remarks>
public sealed class RagdollPuppet : Behaviour
{
    /// <summary>The bones the puppet looks for below its skeleton root, by name.</summary>
    public static readonly IReadOnlyList<string> BoneNames = new[]
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "LeftShoulder", "LeftUpperArm", "LeftForearm", "LeftHand",
        "RightShoulder", "RightUpperArm", "RightForearm", "RightHand",
        "LeftThigh", "LeftShin", "LeftFoot",
        "RightThigh", "RightShin", "RightFoot",
    };

    PuppetBody? body;
    bool built;
    float phaseTime;

    public PuppetState State { get; set; }

    /// <summary>Balance settings; without one the puppet follows the animation kinematically and never loses its balance.</summary>
    public PuppetBehaviour? PuppetBehaviour { get; set; }

    /// <summary>Where the bones are looked for; this object when unset.</summary>
    public Transform? SkeletonRoot { get; set; }

    /// <summary>Seconds the body takes to return from the limp pose to the animation.</summary>
    public float BlendTime { get; set; } = 0.5f;

    /// <summary>Radius of each joint's point against the floor and colliders.</summary>
    public float BoneRadius { get; set; } = 0.05f;

    /// <summary>Share of a limp bone's speed lost per second.</summary>
    public float Damping { get; set; } = 1f;

    public PuppetPhase Phase { get; private set; }

    /// <summary>The bones found, parents first; empty until the first frame after start-up.</summary>
    public IReadOnlyList<Transform> Bones => body?.Bones ?? Array.Empty<Transform>();

    public Transform? FindBone(string name)
    {
        foreach (var bone in Bones) if (bone.Name == name) return bone;
        return null;
    }

    internal void Run(in PuppetWorld world, float dt)
    {
        if (!built) Build();
        if (body == null) return;
        body.ReadAnimatedPose();
        phaseTime += dt;
        UpdatePhase(world, dt);
        switch (Phase)
        {
            case PuppetPhase.Active: body.WriteSimulatedPose(followAnimation: true); break;
            case PuppetPhase.LostBalance:
            case PuppetPhase.Dead:
                body.SimulateLimp(world, dt, Damping);
                body.WriteSimulatedPose(followAnimation: false);
                break;
            case PuppetPhase.Blending: body.WriteBlend(BlendTime > 0f ? phaseTime / BlendTime : 1f); break;
        }
    }

    void Build()
    {
        built = true;
        body = PuppetBody.Build(SkeletonRoot ?? Transform, BoneNames);
        if (body == null) Log.Platform(LogLevel.Warning, $"Ragdoll puppet on '{Name}' found no \"Hips\" bone below '{(SkeletonRoot ?? Transform).Name}'; it stays still.");
    }

    void UpdatePhase(in PuppetWorld world, float dt)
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
                    (settings.NormalMode == PuppetNormalMode.Active || world.Touches(body.X, settings.ActivateOnStaticCollisions)))
                    Enter(PuppetPhase.Active);
                if (Phase == PuppetPhase.Active) Balance(world, dt);
                break;
            case PuppetPhase.Active:
                Balance(world, dt);
                break;
        }
    }

    /// <summary>Active bones sit on the animated pose except where collisions push them; a push beyond the knock-out distance topples the body.</summary>
    void Balance(in PuppetWorld world, float dt)
    {
        var settings = PuppetBehaviour;
        if (settings == null) { Enter(PuppetPhase.Animated); return; }
        float push = body!.SimulateActive(world, dt);
        if (push > settings.KnockOutDistance) { GoLimp(PuppetPhase.LostBalance); return; }
        bool touching = push > 0f || world.Touches(body.X, settings.ActivateOnStaticCollisions);
        if (touching) phaseTime = 0f;
        else if (settings.NormalMode == PuppetNormalMode.Kinematic && phaseTime >= settings.ActiveTime) Enter(PuppetPhase.Animated);
    }

    void GoLimp(PuppetPhase phase)
    {
        body!.GoLimp();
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
    }
}
