/*
 * Scene switching, background loading and component lookup are tested on a headless host given a
 * list of named scene builders. A switch asked for inside a frame waits for the frame's end, while
 * a load called from the test between frames takes effect at once; the tests rely on both.
 * Background loads advance with Step and are followed through their operation's Progress and
 * IsDone. Refused loads and faulting builders are checked through the host's logged errors, with
 * the scene expected to stay usable.
 */
using System.Collections;

namespace Ringside.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>Asks for a scene in its frame handler, then keeps writing to a shared list from a routine and a delayed call.</summary>
    sealed class Switcher : Behaviour
    {
        /// <summary>
        /// The builder sets this after adding the component and before Start, the first handler to
        /// use it. The list belongs to the test, so it can still be read once the scene is gone.
        /// </summary>
        public List<string> Seen = null!;
        public string Next = "";

        protected internal override void Start()
        {
            StartRoutine(Tick());
            // This call and the routine above would both add entries to the list if they outlived
            // the scene.
            Invoke(nameof(Later), 0.05f);
        }

        IEnumerator Tick()
        {
            while (true)
            {
                Seen.Add("tick");
                yield return null;
            }
        }

        void Later() => Seen.Add("later");

        protected internal override void Update()
        {
            // The request only takes effect at the end of the frame, so the name noted on the next
            // line is still that of the old scene.
            Scenes.Load(Next);
            Seen.Add($"asked in {Scenes.CurrentName}");
        }

        protected internal override void LateUpdate() => Seen.Add($"late in {Scenes.CurrentName}");
    }

    [Fact]
    public void A_switch_happens_at_the_end_of_the_frame_and_drops_the_old_scenes_routines_and_calls()
    {
        var seen = new List<string>();
        var host = TestScene.Host([
            new SceneEntry("A", s =>
            {
                var sw = TestScene.Add<Switcher>(s, "S");
                sw.Seen = seen;
                sw.Next = "B";
            }),
            new SceneEntry("B", s => s.CreateObject("Only in B"))]);
        // One frame runs the routine's first segment, Update and LateUpdate in scene A, and only
        // then switches.
        host.Step();
        Assert.Equal(["tick", "asked in A", "late in A"], seen);
        Assert.Equal("B", host.World.Scenes.CurrentName);
        Assert.Equal(1, host.World.Scenes.CurrentIndex);
        Assert.Equal("Only in B", Assert.Single(host.World.Scene!.Objects).Name);
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(0, host.World.DelayedCalls.Count);
        host.Step(10);
        // Ten frames in B add nothing to the three entries, so neither the tick nor the delayed
        // call survived.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Reloading_the_same_scene_starts_it_afresh()
    {
        int builds = 0;
        var host = TestScene.Host(s => { builds++; TestScene.Add<Journaled>(s, "P"); });
        var first = host.World.Scene!.Objects[0];
        // Called between frames, the load rebuilds the scene before it returns: the second build
        // is counted without a Step.
        host.World.Scenes.Load("Test");
        Assert.Equal(2, builds);
        Assert.False(first.IsAlive);
        Assert.True(host.World.Scene!.Objects[0].IsAlive);
    }

    [Fact]
    public void A_background_load_climbs_to_nine_tenths_then_switches()
    {
        var host = TestScene.Host([new SceneEntry("A", _ => { }), new SceneEntry("B", _ => { })]);
        // Four frames share the climb to 0.9, which gives 0.9 / 4 = 0.225 a frame.
        host.World.Scenes.BackgroundLoadFrames = 4;
        var op = host.World.Scenes.LoadAsync(1)!;
        var progress = new List<float>();
        // The limit of 20 keeps a load that never finishes from hanging the test.
        while (!op.IsDone && progress.Count < 20)
        {
            progress.Add(op.Progress);
            Assert.Equal("A", host.World.Scenes.CurrentName);
            host.Step();
        }
        Assert.Equal([0f, 0.225f, 0.45f, 0.675f, 0.9f], progress.Select(p => MathF.Round(p, 4)));
        Assert.Equal("B", host.World.Scenes.CurrentName);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void A_background_load_held_back_waits_at_nine_tenths()
    {
        var host = TestScene.Host([new SceneEntry("A", _ => { }), new SceneEntry("B", _ => { })]);
        var op = host.World.Scenes.LoadAsync("B")!;
        op.AllowSceneActivation = false;
        // Thirty frames are given to show that the load stays at 0.9 and does not switch while
        // activation is withheld.
        host.Step(30);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", host.World.Scenes.CurrentName);
        op.AllowSceneActivation = true;
        // The content is already loaded, so a single frame completes the switch.
        host.Step();
        Assert.Equal("B", host.World.Scenes.CurrentName);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void An_alias_gives_one_scene_two_names()
    {
        var host = TestScene.Host([new SceneEntry("Splash", _ => { }), new SceneEntry("Main Menu", _ => { }, "MainMenu")]);
        host.World.Scenes.Load("MainMenu");
        // The scene reports its main name, not the alias it was loaded by, and keeps one index for
        // both.
        Assert.Equal(("Main Menu", 1), (host.World.Scenes.CurrentName, host.World.Scenes.CurrentIndex));
        Assert.Equal(1, host.World.Scenes.IndexOf("Main Menu"));
    }

    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 5)]
    [InlineData(null, -1)]
    public void An_unknown_scene_is_logged_and_the_current_one_stays(string? name, int index)
    {
        var host = TestScene.Host(s => s.CreateObject("Kept"));
        var kept = host.World.Scene!;
        // A null name selects the index overloads, so each case covers either lookup by name or
        // lookup by index.
        bool loaded = name != null ? host.World.Scenes.Load(name) : host.World.Scenes.Load(index);
        var op = name != null ? host.World.Scenes.LoadAsync(name) : host.World.Scenes.LoadAsync(index);
        // These frames would let a wrongly accepted background load finish and replace the scene.
        host.Step(20);
        Assert.False(loaded);
        Assert.Null(op);
        Assert.Same(kept, host.World.Scene);
        Assert.True(kept.Objects[0].IsAlive);
        // The direct load and the background load each log one error.
        Assert.Equal(2, host.Errors().Count(e => e.Text.Contains("not in the build list")));
    }

    /// <summary>Moves straight on to another scene as soon as it wakes, as a splash might.</summary>
    sealed class MovesOnAtWake : Behaviour
    {
        public string Next = "";
        /// <summary>
        /// The builder assigns Next after adding the component, so reaching the right scene depends
        /// on Awake running after that assignment.
        /// </summary>
        protected internal override void Awake() => Scenes.Load(Next);
    }

    [Fact]
    public void A_load_asked_for_while_another_scene_is_built_waits_for_the_end_of_the_next_frame()
    {
        var host = TestScene.Host([
            new SceneEntry("Start", _ => { }),
            new SceneEntry("Splash", s => TestScene.Add<MovesOnAtWake>(s, "M").Next = "Menu"),
            new SceneEntry("Menu", _ => { })]);
        // Splash is built at once, and its Awake asks for Menu during that build. The request is
        // kept instead of switching inside the build, so Splash is current until a frame has run.
        host.World.Scenes.Load("Splash");
        Assert.Equal("Splash", host.World.Scenes.CurrentName);
        host.Step();
        Assert.Equal("Menu", host.World.Scenes.CurrentName);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void A_faulting_builder_is_logged_and_what_it_built_runs()
    {
        Journaled built = null!;
        var host = TestScene.Host(s =>
        {
            built = TestScene.Add<Journaled>(s, "Built");
            throw new InvalidOperationException("content missing");
        });
        // The builder threw after adding its object; the object must still go through its whole
        // first frame.
        host.Step();
        Assert.Equal(["Built.Awake", "Built.OnEnable", "Built.Start", "Built.Update", "Built.LateUpdate"], built.Journal);
        Assert.Contains("content missing", Assert.Single(host.Errors()).Text);
    }

    [Fact]
    public void All_lists_live_components_of_a_type_in_creation_order()
    {
        var host = TestScene.Host(s =>
        {
            TestScene.Add<Journaled>(s, "A");
            TestScene.Add<Journaled>(s, "B");
        });
        var scene = host.World.Scene!;
        var all = scene.All<Journaled>();
        Assert.Equal(["A", "B"], all.Select(j => j.Name));
        scene.CreateObject("C").AddComponent<Journaled>();
        // No frame is stepped before the next query: the destroyed object must be missing and the
        // new one listed at once.
        host.World.Destroy(all[0].GameObject);
        Assert.Equal(["B", "C"], scene.All<Journaled>().Select(j => j.Name));
        // A query by base type finds the derived components too, in the same order.
        Assert.Equal(["B", "C"], scene.All<Behaviour>().Select(j => j.Name));
    }
}
