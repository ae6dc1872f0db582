namespace Ringside.Engine;

/// <summary>An engine layer that runs over the scene at fixed points of the frame (bodies after each physics step, animators before the late handlers).</summary>
public abstract class WorldSystem
{
    /// <summary>After the devices are sampled, before start-up and the physics steps: passes that must see the frame's input before any game handler does.</summary>
    public virtual void BeginFrame(World world, Scene scene) { }

    /// <summary>After the physics-step handlers of each fixed step: move bodies, report contacts.</summary>
    public virtual void PhysicsStep(World world, Scene scene, float dt) { }

    /// <summary>After routines and delayed calls: animators, IK, and other per-frame simulation.</summary>
    public virtual void Animate(World world, Scene scene, float dt) { }

    /// <summary>After the late handlers, before a scene switch: simulations that follow final poses (particles, audio).</summary>
    public virtual void EndFrame(World world, Scene scene, float dt) { }

    /// <summary>A new scene has been built and woken; a system may add objects of its own to it.</summary>
    public virtual void SceneLoaded(World world, Scene scene) { }

    /// <summary>The scene is about to end.</summary>
    public virtual void SceneUnloading(World world, Scene scene) { }

    /// <summary>The world shuts down, after the quit handlers: release threads, connections and devices.</summary>
    public virtual void Shutdown(World world) { }
}
