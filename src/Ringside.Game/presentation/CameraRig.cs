using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Fighter;
using Ringside.Game.Match;

namespace Ringside.Game.Presentation;

/// <summary>
/// The fight camera: sits between the two fighters, turns with the local fighter's tracker (swinging round them where the
/// ropes would come between), stands back as far as both fighters need, and shakes on landed hits.
/// </summary>
public sealed class CameraRig : Behaviour
{
    GameObject? Player;
    Transform? Enemy;
    public float MoveSpeed = 0.2f;
    public float ShakeTimer;
    public float ShakeAmount;
    FKManage? GameSets;
    public Transform camerarig = null!;
    public Transform GameCamera = null!;
    public Transform MainCamHolder = null!;

    /// <summary>Keeps the camera inside the ropes and both fighters in view.</summary>
    public FightFraming Framing { get; } = new();

    // The length of the shake armed last, so it can fade out over it.
    float shakeLength;

    // Where the holder rests: back along the view when the fighters stand far apart.
    Vector3 rest;

    protected override void Start()
    {
        GameSets = FindRequiredWithTag(HitReaction.DirectorTag).GetComponent<FKManage>();
        Player = GameSets?.LocalPlayer;
    }

    protected override void Update()
    {
        if (GameSets == null || !GameSets.Enabled) return;
        if (Player is { } player && Enemy is { } enemy)
        {
            var p = player.Transform.Position;
            Transform.Position = p + (enemy.Position - p) * Mathx.Clamp01(MoveSpeed);
            var store = MainCamHolder.Parent ?? throw new InvalidOperationException("The camera holder hangs from nothing.");
            rest = -Vector3.UnitZ * FightFraming.PullBack(Vector3.Distance(p, enemy.Position), -store.LocalPosition.Z);
            var offset = store.LocalPosition + Vector3.Transform(rest, store.LocalRotation);
            var tracker = player.GetRequiredComponentInChildren<User_Stats>().CameraTracker;
            camerarig.Rotation = Framing.Turn(FightFraming.Across(p, enemy.Position, tracker), Transform.Position, offset, Time.DeltaTime);
        }
        else
        {
            if (Player == null) Player = GameSets.LocalPlayer;
            if (Enemy == null) Enemy = GameSets.Enemy.Transform;
        }
        ShakeOrEase();
    }

    // The holder's own plane is the camera's, so the shake shows whichever way the rig faces; it jitters about the rest
    // point rather than wandering off, and fades as its time runs out.
    void ShakeOrEase()
    {
        if (ShakeTimer >= 0f)
        {
            float fade = shakeLength > 0f ? Mathx.Clamp01(ShakeTimer / shakeLength) : 1f;
            var jitter = LooksRandom.InsideUnitCircle() * (ShakeAmount * fade);
            MainCamHolder.LocalPosition = rest + new Vector3(jitter.X, jitter.Y, 0f);
            ShakeTimer -= Time.DeltaTime;
            return;
        }
        var local = MainCamHolder.LocalPosition;
        MainCamHolder.LocalPosition = local + (rest - local) * Mathx.Clamp01(MoveSpeed);
    }

    /// <summary>Arms a shake of radius <paramref name="ShakePwr"/> for <paramref name="ShakeDur"/> seconds of game time.</summary>
    public void ShakeCamera(float ShakePwr, float ShakeDur)
    {
        ShakeAmount = ShakePwr;
        ShakeTimer = shakeLength = ShakeDur;
    }
}
