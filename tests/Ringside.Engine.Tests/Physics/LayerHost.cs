using Ringside.Engine;

namespace Ringside.Engine.Tests;

/// <summary>A headless world with the bodies, navigation, ragdoll and tween layers and one scene built by the test.</summary>
static class LayerHost
{
    public static HeadlessHost Start(Action<Scene> build)
    {
        var host = new HeadlessHost(new[] { new SceneEntry("Layers", build) });
        PhysicsSystem.Install(host.World);
        NavigationSystem.Install(host.World);
        RagdollSystem.Install(host.World);
        TweenSystem.Install(host.World);
        host.Load("Layers");
        return host;
    }

    public static CharacterController Fighter(Scene scene, string name, float x, float z, string tag = "Untagged")
    {
        var go = scene.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new(x, 0f, z);
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        cc.Center = new(0f, 0.9f, 0f);
        return cc;
    }

    public static string Errors(HeadlessHost host) =>
        string.Join("\n", host.Memory.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
}

/// <summary>Moves its controller every frame at a fixed velocity, as root motion does.</summary>
sealed class Walker : Behaviour
{
    public System.Numerics.Vector3 Velocity;
    public bool ByHand;

    protected internal override void Update()
    {
        var delta = Velocity * Time.DeltaTime;
        if (ByHand) Transform.Translate(delta, Space.World);
        else GetComponent<CharacterController>()!.Move(delta);
    }
}

/// <summary>Keeps every contact-begin it is told of.</summary>
sealed class ContactLog : Behaviour
{
    public readonly List<Contact> Contacts = new();

    protected internal override void OnContactBegin(Contact contact) => Contacts.Add(contact);
}
