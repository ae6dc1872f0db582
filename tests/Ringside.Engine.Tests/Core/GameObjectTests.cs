/*
 * Checks how objects and components are looked up and how they are destroyed. The lookup tests
 * build small hierarchies and switch parts off to see which searches skip inactive objects. The
 * destruction tests read journals and IsAlive to show that ending an object takes its components
 * and children along, immediately or after a delay.
 */
namespace Ringside.Engine.Tests.Core;

public class GameObjectTests
{
    sealed class Marker : Behaviour;
    sealed class Other : Behaviour;

    [Fact]
    public void Components_are_found_on_the_object_its_descendants_and_its_parents()
    {
        var scene = TestScene.Host(_ => { }).World.Scene!;
        var root = scene.CreateObject("Root");
        var mid = scene.CreateObject("Mid", root);
        var leaf = scene.CreateObject("Leaf", mid);
        var deep = leaf.AddComponent<Marker>();
        var top = root.AddComponent<Other>();

        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        Assert.Same(top, leaf.GetComponentInParent<Other>());
        // The search upwards begins at the object itself, so leaf finds its own Marker.
        Assert.Same(deep, leaf.GetComponentInParent<Marker>());

        // Switching off mid leaves leaf's own flag alone but makes it inactive in the hierarchy,
        // so the default search from root no longer finds its Marker.
        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void Objects_are_found_by_tag_while_active()
    {
        var host = TestScene.Host(s =>
        {
            s.CreateObject("Plain");
            s.CreateObject("Director").Tag = "GameSettings";
        });
        var director = host.World.FindWithTag("GameSettings")!;
        Assert.Equal("Director", director.Name);
        director.SetActive(false);
        Assert.Null(host.World.FindWithTag("GameSettings"));
    }

    /// <summary>Tidies up after itself when destroyed: its sibling component and its whole object.</summary>
    sealed class TidiesUp : Journaled
    {
        protected internal override void OnDestroy()
        {
            // Journals the call before the nested destroys, so a handler entered twice would show
            // as a second T.OnDestroy.
            base.OnDestroy();
            Destroy(GetComponent<Marker>()!);
            Destroy(this);
            Destroy(GameObject);
        }
    }

    [Fact]
    public void Handlers_that_destroy_during_destruction_end_everything_once()
    {
        TidiesUp tidy = null!;
        Journaled last = null!;
        var host = TestScene.Host(s =>
        {
            var go = s.CreateObject("T");
            tidy = go.AddComponent<TidiesUp>();
            go.AddComponent<Marker>();
            // Added after TidiesUp so that a component behind the one that destroys everything is
            // checked too; it must still get OnDisable and OnDestroy exactly once.
            last = go.AddComponent<Journaled>();
        });
        host.World.Destroy(tidy.GameObject);
        Assert.False(last.IsAlive);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.OnDisable", "T.OnDestroy"], tidy.Journal);
        Assert.Equal(["T.Awake", "T.OnEnable", "T.OnDisable", "T.OnDestroy"], last.Journal);
        Assert.Empty(host.Errors());
    }

    [Fact]
    public void Destroy_ends_an_object_now_or_after_a_scaled_delay()
    {
        Journaled now = null!, later = null!;
        GameObject child = null!;
        var host = TestScene.Host(s =>
        {
            now = TestScene.Add<Journaled>(s, "Now");
            child = s.CreateObject("Child", now.GameObject);
            later = TestScene.Add<Journaled>(s, "Later");
        }, frameTime: 0.1f);
        host.World.Destroy(now.GameObject);
        Assert.False(now.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal("Now.OnDestroy", now.Journal[^1]);

        host.World.Time.TimeScale = 0.5f;
        host.World.Destroy(later.GameObject, 0.5f);
        // Each step adds 0.1 × 0.5 = 0.05 scaled seconds, so nine steps reach 0.45 of the 0.5
        // delay and the tenth ends the object.
        host.Step(9);
        Assert.True(later.IsAlive);
        host.Step();
        Assert.False(later.IsAlive);
        Assert.Empty(host.World.Scene!.Objects);
    }
}
