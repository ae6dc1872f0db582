using Ringside.Engine;
using Ringside.Game.Core;

namespace Ringside.Game.Frontend;

/// <summary>The fight's key legend: the keys in force for each action, rewritten whenever the bindings change (a remap in the pause menu shows at once).</summary>
public sealed class KeyLegend : Behaviour
{
    /// <summary>The actions the legend lists; none stands for movement, whose four directions share one entry.</summary>
    public ControlAction?[] actions = null!;
    public Text[] keys = null!;

    int shownVersion = -1;

    protected override void Update()
    {
        var bindings = Input.Bindings;
        if (bindings.Version == shownVersion) return;
        shownVersion = bindings.Version;
        for (int i = 0; i < actions.Length; i++)
            keys[i].Content = actions[i] is { } action ? ControlActions.KeysOf(bindings, action) : ControlActions.MoveKeys(bindings);
    }
}
