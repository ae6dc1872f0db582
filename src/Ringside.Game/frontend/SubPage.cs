using Ringside.Engine;

namespace Ringside.Game.Frontend;

/// <summary>A page opened over another one: opening hides whichever of its openers is shown, and going back shows that one again.</summary>
public sealed class SubPage : Behaviour
{
    /// <summary>The pages with a button that opens this one.</summary>
    public readonly List<GameObject> openers = new();

    GameObject from = null!;

    public void Open()
    {
        from = openers.First(o => o.ActiveInHierarchy);
        from.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Back()
    {
        GameObject.SetActive(false);
        from.SetActive(true);
    }
}
