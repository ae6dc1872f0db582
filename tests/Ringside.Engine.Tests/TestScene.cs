/*
 * Gives tests a running headless world in one call, and a behaviour that logs its own handler
 * calls. The single-scene Host wraps its callback in a one-entry array and goes through the array
 * version, which loads index 0 before handing the host back.
 */
namespace Ringside.Engine.Tests;

/// <summary>Builds a headless host around one or more test scenes and loads the first.</summary>
static class TestScene
{
    public static HeadlessHost Host(Action<Scene> build, float frameTime = 1f / 60f, string? prefsPath = null) =>
        Host([new SceneEntry("Test", build)], frameTime, prefsPath);

    public static HeadlessHost Host(SceneEntry[] scenes, float frameTime = 1f / 60f, string? prefsPath = null)
    {
        // The fixed seed keeps seeded random draws the same from run to run.
        var host = new HeadlessHost(scenes, prefsPath, seed: 1, frameTime: frameTime);
        host.Load(0);
        return host;
    }

    public static T Add<T>(Scene scene, string name) where T : Component, new() => scene.CreateObject(name).AddComponent<T>();

    public static IEnumerable<LogEntry> Errors(this HeadlessHost host) => host.Memory.Errors;
}

/// <summary>Writes every handler call into a shared journal as "Name.Handler".</summary>
class Journaled : Behaviour
{
    /// <summary>
    /// Replaceable, so several behaviours can share one list and show their calls in the order
    /// made; notes written before a swap stay in the old list.
    /// </summary>
    public List<string> Journal = new();

    protected void Note(string what) => Journal.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
