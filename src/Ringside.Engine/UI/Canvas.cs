namespace Ringside.Engine;

/// <summary>A root of interface elements drawn over the 3D view; higher sort orders draw on top and are hit first.</summary>
/// <remarks>A canvas inside another canvas draws as part of its parent, in hierarchy order.</remarks>
public sealed class Canvas : Behaviour
{
    public int SortOrder { get; set; }

    public RectTransform RectTransform => RectTransform.Ensure(GameObject);

    internal override void OnAttached()
    {
        base.OnAttached();
        RectTransform.Ensure(GameObject);
    }
}
