/*
 * Pins down the order in which the engine calls behaviour handlers and system hooks, from wake-up
 * through frames to scene end and quit. Probes derived from Journaled write each call into a
 * journal, prefixed with the object's name, and the tests compare whole journals, so an extra,
 * missing or moved call fails. TestScene.Host returns with the scene already loaded, which is why
 * Awake and OnEnable are in the journal before the first step. Most tests clear the journal
 * between phases to look at one phase alone.
 */
using System.Collections;

namespace Ringside.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Overrides every handler kind and starts a routine and a delayed call at start-up.</summary>
    sealed class EveryHandler : Journaled
    {
        protected internal override void Start()
        {
            // Goes first so that Start is noted ahead of Routine.0, which StartRoutine writes
            // before it returns.
            base.Start();
            StartRoutine(Steps());
            // A zero delay does not call Later on the spot; it runs in the same frame, after
            // Update.
            Invoke(nameof(Later), 0f);
        }

        IEnumerator Steps()
        {
            Note("Routine.0");
            yield return null;
            Note("Routine.1");
        }

        void Later() => Note("Later");

        protected internal override void OnAnimatorIK(int layerIndex) => Note($"OnAnimatorIK({layerIndex})");
        protected internal override void OnGUI() => Note("OnGUI");
        protected internal override void OnContactBegin(Contact contact) => Note($"OnContactBegin({contact.Other.Name})");
        protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
    }

    /// <summary>Stands in for the body and animator layers: a contact on every physics step, the IK pass in the animator phase.</summary>
    sealed class LayerProbe(GameObject target) : WorldSystem
    {
        public override void PhysicsStep(World world, Scene scene, float dt) =>
            world.SendContactBegin(target, new Contact(target, null, default, default, false));

        public override void Animate(World world, Scene scene, float dt) => world.SendAnimatorIK(target, 0);
    }

    [Fact]
    public void One_step_runs_every_handler_kind_in_frame_order()
    {
        EveryHandler probe = null!;
        // With 0.02 seconds a frame, the expected lists hold exactly one physics step per frame;
        // another frame time could change how many FixedUpdate and contact entries appear.
        var host = TestScene.Host(s => probe = TestScene.Add<EveryHandler>(s, "P"), frameTime: 0.02f);
        host.World.AddSystem(new LayerProbe(probe.GameObject));
        Assert.Equal(["P.Awake", "P.OnEnable"], probe.Journal);

        probe.Journal.Clear();
        host.Step();
        Assert.Equal(
            ["P.Start", "P.Routine.0", "P.FixedUpdate", "P.OnContactBegin(P)", "P.Update", "P.Later",
             "P.OnAnimatorIK(0)", "P.LateUpdate", "P.OnGUI"],
            probe.Journal);

        probe.Journal.Clear();
        host.Step();
        // Start and Later are gone because both happen once. Routine.1 comes after Update, so a
        // routine that yielded null resumes between Update and the animator phase of the next
        // frame.
        Assert.Equal(
            ["P.FixedUpdate", "P.OnContactBegin(P)", "P.Update", "P.Routine.1", "P.OnAnimatorIK(0)", "P.LateUpdate", "P.OnGUI"],
            probe.Journal);

        probe.Journal.Clear();
        host.World.Application.Quit();
        // After Quit the step runs the quit handler alone, with no physics, update or GUI calls.
        host.Step();
        Assert.Equal(["P.OnApplicationQuit"], probe.Journal);
        Assert.Empty(host.Errors());
    }

    /// <summary>Writes the systems' own hooks into the journal of whatever probe the current scene holds.</summary>
    sealed class HookProbe : WorldSystem
    {
        public readonly List<string> Journal = new();

        /// <summary>
        /// The count of handler calls made so far dates the hook against the probe's journal: 2
        /// means Awake and OnEnable have run but Start has not.
        /// </summary>
        public override void BeginFrame(World world, Scene scene) => Journal.Add($"BeginFrame({Probe(scene).Journal.Count} handler calls)");
        public override void SceneLoaded(World world, Scene scene) => Journal.Add($"SceneLoaded({scene.Name}, {Probe(scene).Journal.Count} handler calls)");
        public override void Shutdown(World world) => Journal.Add("Shutdown");

        /// <summary>
        /// Takes the first Journaled of the scene, so a scene used with this probe must hold at
        /// least one, or the index throws.
        /// </summary>
        static Journaled Probe(Scene scene) => scene.All<Journaled>()[0];
    }

    [Fact]
    public void Systems_hear_a_frame_before_start_up_a_new_scene_once_it_woke_and_the_shutdown_after_the_quit_handlers_once()
    {
        EveryHandler probe = null!;
        // Builds the host directly because the hooks must be added before the scene loads;
        // TestScene.Host would already have loaded it and SceneLoaded would go unheard.
        var host = new HeadlessHost([new SceneEntry("A", s => probe = TestScene.Add<EveryHandler>(s, "P"))], frameTime: 0.02f);
        var hooks = new HookProbe();
        host.World.AddSystem(hooks);
        host.Load("A");
        host.Step();
        host.World.Application.Quit();
        host.Step();
        // Quitting, the step after it and this explicit call must together give a single Shutdown
        // entry. The quit step must add no second BeginFrame either.
        host.World.Shutdown();

        // Awake and OnEnable ran before the load was reported, start-up after the frame began.
        Assert.Equal(["SceneLoaded(A, 2 handler calls)", "BeginFrame(2 handler calls)", "Shutdown"], hooks.Journal);
        Assert.Equal(["P.Awake", "P.OnEnable", "P.Start"], probe.Journal.Take(3));
        Assert.Equal("P.OnApplicationQuit", probe.Journal[^1]);
    }

    [Fact]
    public void Scene_end_disables_then_destroys()
    {
        Journaled probe = null!;
        var host = TestScene.Host([new SceneEntry("A", s => probe = TestScene.Add<Journaled>(s, "P")), new SceneEntry("B", _ => { })]);
        host.Step();
        probe.Journal.Clear();
        // The old scene ends inside Load, so the journal is complete without another step.
        host.World.Scenes.Load("B");
        Assert.Equal(["P.OnDisable", "P.OnDestroy"], probe.Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_waits_for_the_first_enable(bool disableBehaviour)
    {
        Journaled probe = null!;
        var host = TestScene.Host(s =>
        {
            probe = TestScene.Add<Journaled>(s, "P");
            // Switched off inside the builder, before anything wakes, so the first OnEnable is
            // held back in both cases.
            if (disableBehaviour) probe.Enabled = false;
            else probe.GameObject.SetActive(false);
        }, frameTime: 0.02f);
        host.Step(3);
        // A disabled behaviour wakes at load; one on an inactive object wakes when the object first turns active.
        Assert.Equal(disableBehaviour ? ["P.Awake"] : [], probe.Journal);
        probe.Journal.Clear();

        if (disableBehaviour) probe.Enabled = true;
        else probe.GameObject.SetActive(true);
        host.Step(2);
        // The disabled behaviour already woke at load and its entry was cleared, so only the
        // inactive object still owes an Awake.
        string[] woke = disableBehaviour ? [] : ["P.Awake"];
        string[] frame = ["P.FixedUpdate", "P.Update", "P.LateUpdate"];
        Assert.Equal([.. woke, "P.OnEnable", "P.Start", .. frame, .. frame], probe.Journal);

        probe.Journal.Clear();
        probe.Enabled = false;
        probe.Enabled = true;
        host.Step();
        // Switching off and on again repeats OnDisable and OnEnable but not Start, which runs once
        // in a behaviour's life.
        Assert.Equal(["P.OnDisable", "P.OnEnable", .. frame], probe.Journal);
    }

    [Theory]
    [InlineData("behaviour")]
    [InlineData("object")]
    [InlineData("parent")]
    public void Disabled_or_inactive_get_no_frame_or_physics_calls(string what)
    {
        Journaled probe = null!;
        GameObject parent = null!;
        var host = TestScene.Host(s =>
        {
            parent = s.CreateObject("Parent");
            probe = s.CreateObject("P", parent).AddComponent<Journaled>();
        }, frameTime: 0.02f);
        // One normal frame first, so that Start is over and the journal afterwards can only hold
        // what the switch-off causes.
        host.Step();
        probe.Journal.Clear();
        switch (what)
        {
            case "behaviour": probe.Enabled = false; break;
            case "object": probe.GameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }
        host.Step(5);
        Assert.Equal(["P.OnDisable"], probe.Journal);
        // Only the behaviour case leaves the object active; in the parent case the probe's own
        // object was never switched off, yet it counts as inactive through its parent.
        Assert.Equal(what == "behaviour", probe.GameObject.ActiveInHierarchy);
    }

    /// <summary>Reads at wake-up a field the builder sets after adding the component.</summary>
    sealed class ReadsFieldAtWake : Behaviour
    {
        public int Value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that saw the default 0.
        /// </summary>
        public int SeenAtWake = -1;
        protected internal override void Awake() => SeenAtWake = Value;
    }

    [Fact]
    public void Wake_up_waits_until_the_builder_has_set_every_field()
    {
        ReadsFieldAtWake c = null!;
        TestScene.Host(s =>
        {
            c = TestScene.Add<ReadsFieldAtWake>(s, "C");
            // Set after the component was added; seeing 7 shows that Awake waits for the whole
            // builder to finish, not just for AddComponent.
            c.Value = 7;
        });
        Assert.Equal(7, c.SeenAtWake);
    }

    /// <summary>Creates another object from its frame handler, once.</summary>
    sealed class Spawner : Behaviour
    {
        public Journaled? Spawned;
        protected internal override void Update()
        {
            // Without this guard a new object would be made every frame and Spawned would point to
            // the latest one.
            if (Spawned != null) return;
            Spawned = GameObject.Scene.CreateObject("S").AddComponent<Journaled>();
            // Marks the moment AddComponent returned: entries before it were written during the
            // call, later ones by the frame loop.
            Spawned.Journal.Add("created");
        }
    }

    [Fact]
    public void Object_created_during_a_frame_wakes_at_once_and_starts_before_its_first_frame_handler()
    {
        Spawner spawner = null!;
        var host = TestScene.Host(s => spawner = TestScene.Add<Spawner>(s, "Spawner"), frameTime: 0.02f);
        host.Step();
        // Created inside Update: woken at once, late and frame handlers wait for start-up next frame.
        Assert.Equal(["S.Awake", "S.OnEnable", "created"], spawner.Spawned!.Journal);
        host.Step();
        Assert.Equal(["S.Awake", "S.OnEnable", "created", "S.Start", "S.FixedUpdate", "S.Update", "S.LateUpdate"], spawner.Spawned.Journal);
    }
}
