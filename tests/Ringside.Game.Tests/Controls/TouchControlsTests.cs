/*
 * Tests touch control in a running match under the mobile scheme. The joystick tests script
 * pointer events and read the direction, the knob and the fighter's stats; the button tests call
 * the director's punch, kick, block and dodge functions, where 1 is a press. Touch builds the
 * match for both. Requests are read after a frame has been stepped, since that is when the fighter
 * has taken them in.
 */
using System.Numerics;
using Ringside.Engine;
using Ringside.Game.Content;
using Ringside.Game.Controls;
using Ringside.Game.Match;
using Ringside.Game.Scenes;
using Ringside.Game.Tests.Match;

namespace Ringside.Game.Tests.Controls;

/// <summary>The joystick through real pointer events of the interface, and the touch buttons feeding the fighter.</summary>
public class TouchControlsTests
{
    /// <summary>
    /// With no drag the knob is centred on this point, so an offset from it is the offset of the
    /// stick.
    /// </summary>
    static readonly Vector2 Down = new(300f, 400f);

    /// <summary>
    /// The scheme and the script are in place before the match starts. Without a script the test
    /// drives the controls by calling them.
    /// </summary>
    static MatchFixture Touch(ScriptedInput input = null)
    {
        var f = new MatchFixture { Scheme = FKManage.ControlSetUp.Mobile };
        if (input != null) f.Host.Script(input);
        return f.Start();
    }

    // The mouse acts as the finger: down at Down, then moved by the given offsets (pixels, y down), one per frame.
    static ScriptedInput Finger(params Vector2[] moves)
    {
        var input = new ScriptedInput().At(0.1, s => { s.Pointer = Down; s.PointerButtons[0] = true; });
        for (int i = 0; i < moves.Length; i++)
        {
            // Declared inside the loop so that each scripted step captures its own position. The
            // button stays down after the last move unless the caller adds a release.
            var at = Down + moves[i];
            input.At(0.2 + i * 0.05, s => s.Pointer = at);
        }
        return input;
    }

    const float Travel = FightHud.JoystickTravel;

    // Offsets in travel radii.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(3f, 0f, 1f, 0f)]
    [InlineData(1.4142135f, -1.4142135f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, 0.6f, 0f, -0.6f)]
    public void Dragging_gives_the_offset_over_the_travel_radius_clamped_on_the_circle(float dx, float dy, float x, float y)
    {
        // A drag of 3 radii to the right is cut to 1. The diagonal row is 2 radii long, so each
        // part is halved to 0.7071, and its upward pointer move, negative on screen, becomes a
        // positive y.
        var f = Touch(Finger(new Vector2(dx, dy) * Travel));
        f.Run(0.4);

        Assert.Equal(x, f.Joystick.FinalDirection.X, 4);
        Assert.Equal(y, f.Joystick.FinalDirection.Y, 4);
        Assert.Equal(0f, f.Joystick.FinalDirection.Z);
        // Speed takes the opposite sign of the stick's y: the row dragged 0.6 radii down gives y
        // -0.6 and Speed 0.6.
        Assert.Equal(-y, f.Player.Stats.Speed, 4);
        Assert.Equal(x, f.Player.Stats.Dir, 4);
        Assert.True(f.Joystick.FinalDirection.Length() <= 1f + 1e-5f);
        var knob = f.Joystick.JoyStick;
        Assert.True(knob.GameObject.ActiveSelf);
        // The knob follows the clamped direction, so in the 3-radius row it stops one travel from
        // the start. Y is subtracted because screen y grows downwards.
        Assert.Equal(Down.X + x * Travel, knob.Rect.Center.X, 2);
        Assert.Equal(Down.Y - y * Travel, knob.Rect.Center.Y, 2);
        Assert.Empty(f.Faults());
    }

    [Fact]
    public void Release_zeroes_the_direction_and_springs_the_knob_back_to_the_middle_of_its_base()
    {
        // The release at 0.5 falls after the first run, which ends at 0.4, and within the second,
        // which ends at 0.7.
        var input = Finger(new Vector2(0.4f * Travel, 0f)).At(0.5, s => s.PointerButtons[0] = false);
        var f = Touch(input);
        f.Run(0.4);
        Assert.Equal(0.4f, f.Joystick.FinalDirection.X, 4);
        // Shows the knob really left the middle, so that finding it there after the release means
        // something.
        Assert.NotEqual(f.Joystick.JoyStickBackground.Rect.Center, f.Joystick.JoyStick.Rect.Center);
        f.Run(0.3);

        Assert.Equal(Vector3.Zero, f.Joystick.FinalDirection);
        Assert.Equal(f.Joystick.JoyStickBackground.Rect.Center, f.Joystick.JoyStick.Rect.Center);
        Assert.Equal(0f, f.Player.Stats.Dir);
    }

    [Fact]
    public void A_joystick_without_an_event_trigger_switches_itself_off_with_a_warning()
    {
        var host = Fixtures.Booted.With(new SceneEntry("Pad", s => s.CreateObject("Left Pad").AddComponent<LeftAndroidController>())).Host;
        host.Load("Pad").Step();

        var joystick = host.World.Scene.All<LeftAndroidController>()[0];
        Assert.False(joystick.Enabled);
        // Switching itself off does not unregister it: the world's lookup still returns this
        // joystick.
        Assert.Same(joystick, LeftAndroidController.LeftController(host.World));
        Assert.Contains(host.Memory.Entries, e => e.Level == LogLevel.Warning && !e.FromEngine
            && e.Text.StartsWith("Left Pad ") && e.Text.Contains("no event trigger"));
    }

    [Fact]
    public void Touch_buttons_hold_their_request_until_release_and_count_one_per_press()
    {
        var f = Touch();
        f.Step();
        var d = f.Director;
        var fighter = f.Player.Stats;
        fighter.Stamina = 0f;

        d.PunchFunc(1);
        d.KickFunc(1);
        d.BlockFunc(1);
        d.DodgeFunc(1);
        // Checked on every frame to show that nothing uses up a request while its button is held.
        for (int i = 0; i < 5; i++)
        {
            f.Step();
            Assert.True(fighter.Punch && fighter.Kick && fighter.Block && fighter.Dodge);
        }
        d.PunchFunc(0);
        // Kick is let go with 2 where the others use 0; both values count as a release.
        d.KickFunc(2);
        d.BlockFunc(0);
        d.DodgeFunc(0);
        f.Step();

        Assert.False(fighter.Punch || fighter.Kick || fighter.Block || fighter.Dodge);
        Assert.Equal((1, 1), (fighter.PlayerPunchNumber, fighter.PlayerKickNumber));
        Assert.False(fighter.SetInput);
        Assert.True(d.Controls.MobileControlOBJ.ActiveSelf);
        Assert.False(d.Controls.ControlSchemeOBJ.ActiveSelf);
    }

    // A jab thrown from the punch button; returns the frames from its press until the fighter is free again.
    static int Jab(MatchFixture f)
    {
        f.Director.PunchFunc(1);
        f.Step();
        f.Director.PunchFunc(0);
        // Counts every step, the press included. The loop waits to see the fighter busy first and
        // free afterwards, and the cap of 120 ends it if either never happens.
        int frames = 1;
        // The blend into the jab still counts as free movement; the jab itself does not.
        for (bool busy = false; frames < 120 && (!busy || !f.Player.Stats.Free); frames++)
        {
            f.Step();
            busy |= !f.Player.Stats.Free;
        }
        return frames;
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(18, false)]
    public void A_tap_while_the_fighter_is_busy_comes_out_once_it_is_free_if_within_the_buffer_window(int framesBeforeFree, bool comesOut)
    {
        // A first match measures how long a jab keeps the fighter busy; a second repeats the jab
        // and presses kick at a chosen distance from its end.
        var measured = Touch();
        measured.Step();
        int busy = Jab(measured);

        var f = Touch();
        f.Step();
        var d = f.Director;
        var fighter = f.Player.Stats;
        d.PunchFunc(1);
        f.Step();
        d.PunchFunc(0);
        // If the jab takes 40 frames and the tap should come 6 before the end, this steps 33,
        // which with the press makes 34.
        f.Step(busy - framesBeforeFree - 1);
        Assert.False(fighter.Free);
        d.KickFunc(1);
        f.Step();
        d.KickFunc(0);

        int kicks = 0;
        bool was = false;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            bool kicking = MoveTable.Attacks.Any(m => m.Kind == AttackKind.Kick
                && (fighter.anim.GetCurrentStateInfo(0).IsName(m.Name) || fighter.anim.GetNextStateInfo(0).IsName(m.Name)));
            // Counts only the change from not kicking to kicking, so one kick lasting many frames
            // counts once. The next state is looked at too, which catches a kick still blending
            // in.
            if (kicking && !was) kicks++;
            was = kicking;
        }
        Assert.Equal(comesOut ? 1 : 0, kicks);
        // The button counts its press, whatever comes of it.
        Assert.Equal((1, 1), (fighter.PlayerPunchNumber, fighter.PlayerKickNumber));
        Assert.False(fighter.Kick);
    }
}
