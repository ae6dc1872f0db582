namespace Ringside.Engine;

/// <summary>Keeps the selected interface object that keyboard and gamepad navigation move and submit.</summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Selected when the event system starts, and what menus reselect when focus is lost.</summary>
    public GameObject? FirstSelected { get; set; }

    public GameObject? CurrentSelected { get; private set; }

    /// <summary>Arrow keys and the d-pad move the selection and the interface system's submit keys click it.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public void SetSelectedGameObject(GameObject? selected) => CurrentSelected = selected;

    /// <summary>The event system the scene is built with; without an enabled one the scene is at fault.</summary>
    public static EventSystem Required(World world) =>
        Find(world) ?? throw new InvalidOperationException("The scene has no enabled event system.");

    /// <summary>The scene's first enabled event system, or null.</summary>
    public static EventSystem? Find(World world)
    {
        var scene = world.Scene;
        if (scene == null) return null;
        var all = scene.All<EventSystem>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) return all[i];
        return null;
    }

    protected internal override void Start()
    {
        if (CurrentSelected == null) CurrentSelected = FirstSelected;
    }
}
