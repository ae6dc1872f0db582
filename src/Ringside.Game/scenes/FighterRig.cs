using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Fighter;

namespace Ringside.Game.Scenes;

/// <summary>The two body images in the fight screen that the fighters tint by health.</summary>
public sealed record BodyImages(Image Player, Image Enemy);

/// <summary>What a fight or practice scene adds to a fighter body: its scene references and a kinematic body for the knock-out hold.</summary>
public static class FighterRig
{
    static readonly Lazy<AnimatorController> LazyShowController = new(() => FighterControllers.Show().Frozen());
    static readonly Lazy<AnimatorController> LazyCrowdController = new(() => FighterControllers.Crowd().Frozen());

    public static AnimatorController ShowController => LazyShowController.Value;

    static readonly Vector3 CinePosition = new(1.25f, 1.6f, 1.05f);
    static readonly Vector3 CineLookAt = new(0f, 1.45f, 0f);
    public static AnimatorController CrowdController => LazyCrowdController.Value;

    /// <summary>A fighter of the scene: <paramref name="fighter"/>'s body equipped for <paramref name="role"/>, wired to the interface, the camera rig and its target.</summary>
    public static User_Stats Fighter(Scene scene, int fighter, GameObject? parent, FighterRole role, BodyImages images, Transform userCam, Transform? target)
    {
        var body = FighterBodies.Build(scene, fighter, parent, role);
        var stats = body.GetRequiredComponent<User_Stats>();
        stats.Hurt.playerbody = images.Player;
        stats.Hurt.enemybody = images.Enemy;
        stats.UserCam = userCam;
        if (target != null) stats.Target = target;
        // The director holds the winner still through its rigid body after a knock-out.
        var rigidbody = body.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        // The fight camera looks at the pair from the fighter's right, so the fighter stands left and faces right on screen;
        // the close-up stands off that shoulder, clear of an opponent squaring up in front.
        stats.CameraTracker.LocalRotation = Mathx.Euler(0f, -90f, 0f);
        stats.CineTracker.LocalPosition = CinePosition;
        stats.CineTracker.LocalRotation = Mathx.LookRotation(CineLookAt - CinePosition);
        // The fist bump pulls the left hand only as far as the hand goals' weight has faded in.
        body.GetRequiredComponent<IKControl>().ikActive = true;
        return stats;
    }

    /// <summary>A figure for the walk-ins and the crowd: a body with an animator on <paramref name="controller"/>.</summary>
    public static Animator Animate(GameObject body, AnimatorController controller)
    {
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        animator.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        return animator;
    }
}
