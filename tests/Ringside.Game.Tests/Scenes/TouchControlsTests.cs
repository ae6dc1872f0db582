using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>The on-screen controls of a fight built with the touch scheme, played with the mouse as the desktop does.</summary>
public class TouchControlsTests
{
    static readonly Vector2 PunchButton = new(1088f, 478f);
    internal static readonly Vector2 StickCentre = new(155f, 615f);

    [Fact]
    public void The_punch_button_requests_on_press_and_clears_on_release_and_the_stick_steers_the_fighter()
    {
        var h = new SceneHost(new SceneOptions(Touch: true));
        h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 2);
        h.Host.Script(new ScriptedInput()
            .At(1.0, s => Press(s, PunchButton))
            .At(1.3, s => s.PointerButtons[0] = false)
            .At(1.6, s => Press(s, StickCentre))
            .At(1.7, s => s.Pointer = StickCentre + new Vector2(150f, 0f))
            .At(2.0, s => s.PointerButtons[0] = false));
        h.Load("Level 2");
        var fighter = h.Director.LocalPlayer.GetComponent<User_Stats>();

        h.Host.Run(1.1);
        Assert.True(fighter.Punch);
        Assert.Equal(1, fighter.PlayerPunchNumber);
        h.Host.Run(0.1);
        Assert.Equal(1, fighter.PlayerPunchNumber);
        h.Host.Run(0.2);
        Assert.False(fighter.Punch);

        h.Host.Run(0.3);
        // Pushed right by more than the stick's reach: full deflection, closing in on the opponent.
        Assert.Equal(1f, fighter.Dir, 3);
        Assert.Equal(0f, fighter.Speed, 3);
        h.Host.Run(0.3);
        Assert.Equal(0f, fighter.Dir, 3);
        Assert.Empty(h.Faults());
    }

    static void Press(InputState s, Vector2 at)
    {
        s.Pointer = at;
        s.PointerButtons[0] = true;
    }
}
