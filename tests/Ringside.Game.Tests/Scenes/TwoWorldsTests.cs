using System.Globalization;
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Controls;
using Ringside.Game.Core;
using Ringside.Game.Fighter;
using Ringside.Game.Scenes;

namespace Ringside.Game.Tests.Scenes;

/// <summary>Worlds in one process (two online devices, a server and a client, parallel tests) keep all their state to themselves.</summary>
public class TwoWorldsTests
{
    static SceneHost TouchFight(int seed, IInputSource input = null)
    {
        var h = new SceneHost(new SceneOptions(Touch: true), seed);
        h.World.Prefs.SetInt(StoredKeys.Entrancenumber.Name, 2);
        if (input != null) h.Host.Script(input);
        return h.Load("Level 2");
    }

    static User_Stats Player(SceneHost h) => h.Director.LocalPlayer.GetComponent<User_Stats>();
    static User_Stats Opponent(SceneHost h) => h.Director.Enemy.GetComponent<User_Stats>();

    // Everything a fight shows from outside: where both fighters stand, health and stamina, the clock, the next draw and the game's log.
    static string Outcome(SceneHost h)
    {
        string Fighter(User_Stats s) => string.Create(CultureInfo.InvariantCulture, $"{s.Transform.Position:R} {s.Health:R} {s.Stamina:R}");
        return string.Join("\n", [Fighter(Player(h)), Fighter(Opponent(h)), h.Director.Clock.Timer.Content, h.World.Random.NextUInt().ToString(),
            .. h.GameLines(), .. h.Faults()]);
    }

    [Fact]
    public void Two_touch_fights_stepped_in_turn_keep_their_own_joystick_lighting_and_play()
    {
        var steered = TouchFight(seed: 7, new ScriptedInput()
            .At(1.6, s => { s.Pointer = TouchControlsTests.StickCentre; s.PointerButtons[0] = true; })
            .At(1.7, s => s.Pointer = TouchControlsTests.StickCentre + new Vector2(150f, 0f)));
        var idle = TouchFight(seed: 3);
        var alone = TouchFight(seed: 3);
        steered.Scene.RenderSettings.FogEnd = 1f;

        for (int frame = 0; frame < 8 * 60; frame++)
        {
            steered.Host.Step();
            idle.Host.Step();
            if (frame == 2 * 60)
            {
                // Pushed right in one world only: that world's fighter closes in, the other's stands.
                Assert.Equal(1f, Player(steered).Dir, 3);
                Assert.Equal(0f, Player(idle).Dir);
            }
        }
        alone.Host.Step(8 * 60);

        var idleStick = LeftAndroidController.LeftController(idle.World);
        Assert.Same(idle.Scene, idleStick.GameObject.Scene);
        Assert.Same(steered.Scene, LeftAndroidController.LeftController(steered.World).GameObject.Scene);
        Assert.Equal(Vector3.Zero, idleStick.FinalDirection);
        Assert.Equal(alone.Scene.RenderSettings.FogEnd, idle.Scene.RenderSettings.FogEnd);
        Assert.Empty(idle.Faults());
        // The fight next door changed nothing: the same seed plays out exactly as in a world of its own.
        Assert.Equal(Outcome(alone), Outcome(idle));
    }
}
