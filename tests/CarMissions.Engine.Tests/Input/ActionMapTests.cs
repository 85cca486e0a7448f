/*
 * Checks the map from driving and menu actions to keys and gamepad inputs, and how input state is
 * read through it. Some tests rebind a fresh map and look at which action lost its key, which one
 * it got in exchange and what a reset brings back. Others set raw keys, sticks or triggers on an
 * InputState and read axes, values or presses through the map it holds. Presses are counted per
 * frame, so those tests call EndFrame between readings.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Engine.Tests.Input;

public sealed class ActionMapTests
{
    /// <summary>
    /// Gives both key slots in slot order, with Key.None for an empty one, so two actions can be
    /// compared as whole arrays.
    /// </summary>
    private static Key[] Keys(ActionMap m, GameAction a) => [m.KeyFor(a, 0), m.KeyFor(a, 1)];

    [Fact]
    public void Both_WASD_and_the_arrows_drive_by_default()
    {
        var input = new InputState();
        foreach (var (key, axis, sign) in new[] { (Key.W, "Vertical", 1f), (Key.Up, "Vertical", 1f), (Key.S, "Vertical", -1f), (Key.Down, "Vertical", -1f),
                     (Key.A, "Horizontal", -1f), (Key.Left, "Horizontal", -1f), (Key.D, "Horizontal", 1f), (Key.Right, "Horizontal", 1f) })
        {
            input.SetKey(key, true);
            Assert.Equal(sign, input.GetAxis(axis));
            // The key is let go before the next turn, so each axis reading comes from one key
            // alone and an opposite key cannot cancel it.
            input.SetKey(key, false);
        }
        input.SetKey(Key.Space, true);
        Assert.True(input.Handbrake);
    }

    [Theory]
    // A key another action holds is swapped: that action gets the key this slot had.
    [InlineData(GameAction.Brake, 0, Key.W, GameAction.Accelerate, new[] { Key.W, Key.Down }, new[] { Key.S, Key.Up })]
    // A free key just replaces; nobody else changes.
    [InlineData(GameAction.Brake, 0, Key.K, null, new[] { Key.K, Key.Down }, new[] { Key.W, Key.Up })]
    // The action's own other slot: the two slots trade places, no clash with another action.
    [InlineData(GameAction.Accelerate, 0, Key.Up, null, new[] { Key.Up, Key.W }, new[] { Key.Up, Key.W })]
    public void A_rebound_key_never_drives_two_actions(GameAction action, int slot, Key key, GameAction? clash, Key[] actionKeys, Key[] accelerateKeys)
    {
        var m = ActionMap.Defaults();

        // Rebind returns the action that lost the key, or null if no other action held it. In the
        // first row Brake takes W from Accelerate and hands over its S, so Accelerate ends with S
        // and Up.
        Assert.Equal(clash, m.Rebind(action, slot, key));

        Assert.Equal(actionKeys, Keys(m, action));
        Assert.Equal(accelerateKeys, Keys(m, GameAction.Accelerate));
        // Key.None is left out because several actions can have an empty second slot; only real
        // keys must be unique.
        var all = Enum.GetValues<GameAction>().SelectMany(a => Keys(m, a)).Where(k => k != Key.None).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_gamepad_input_moves_from_the_action_that_had_it_and_reset_restores_everything()
    {
        var m = ActionMap.Defaults();
        Assert.Equal(GameAction.Accelerate, m.RebindPad(GameAction.Handbrake, PadInput.RightTrigger));
        // Handbrake held X and took the right trigger, so Accelerate is left with X rather than
        // with nothing.
        Assert.Equal(PadInput.X, m.PadFor(GameAction.Accelerate));
        m.Rebind(GameAction.Handbrake, 0, Key.W);
        // By now a pad input, a key and the dead zone all differ from the defaults, so the reset
        // has something of each sort to undo.
        m.DeadZone = 0.35f;

        m.ResetToDefaults();

        var d = ActionMap.Defaults();
        foreach (var a in Enum.GetValues<GameAction>())
        {
            Assert.Equal(Keys(d, a), Keys(m, a));
            Assert.Equal(d.PadFor(a), m.PadFor(a));
        }
        Assert.Equal(d.DeadZone, m.DeadZone);
    }

    [Theory]
    [InlineData(0.1f, 0.15f, 1f, 0f)]
    [InlineData(0.5f, 0.15f, 1f, 0.5f)]
    [InlineData(0.5f, 0.6f, 1f, 0f)]
    [InlineData(0.5f, 0.15f, 1.5f, 0.75f)]
    [InlineData(0.9f, 0.15f, 1.5f, 1f)]
    public void The_stick_steers_past_the_dead_zone_scaled_by_the_sensitivity(float stick, float deadZone, float sensitivity, float steer)
    {
        var input = new InputState();
        input.Actions.DeadZone = deadZone;
        input.Actions.SteeringSensitivity = sensitivity;
        input.Gamepad.Connected = true;
        // The stick is pushed left, so the expected axis is the negated steer value. Past the dead
        // zone the reading is not rescaled: 0.5 with a zone of 0.15 stays 0.5. Sensitivity then
        // multiplies it, 0.5 × 1.5 = 0.75, and the result is capped at 1, as 0.9 × 1.5 = 1.35
        // shows.
        input.Gamepad.LeftStick = new Vector2(-stick, 0);

        Assert.Equal(-steer, input.GetAxis("Horizontal"), 4);
    }

    [Theory]
    // Today's keys and buttons, now read through the map.
    [InlineData("Pause", Key.Escape, PadInput.Start)]
    [InlineData("Recover", Key.R, PadInput.Y)]
    [InlineData("MenuConfirm", Key.Enter, PadInput.A)]
    [InlineData("Back", Key.Escape, PadInput.B)]
    [InlineData("NextTab", Key.Tab, PadInput.None)]
    public void The_pause_recover_and_menu_actions_keep_todays_keys_and_buttons(string action, Key key, PadInput pad)
    {
        var input = new InputState();
        // The name is tried as a driving action first and as a menu action second, which lets one
        // theory cover both enums. A name in neither makes Enum.Parse throw.
        bool Pressed() => Enum.TryParse<GameAction>(action, out var g) ? input.Actions.Pressed(g, input) : input.Actions.Pressed(Enum.Parse<MenuAction>(action), input);
        Assert.False(Pressed());

        input.SetKey(key, true);
        Assert.True(Pressed());
        // The key is still down here; ending the frame is what ends the press, so a held key does
        // not count again.
        input.EndFrame();
        Assert.False(Pressed());

        // With the key up, a press seen below can come only from the gamepad.
        input.SetKey(key, false);
        input.Gamepad.Connected = true;
        (input.Gamepad.PressedA, input.Gamepad.PressedB, input.Gamepad.PressedY, input.Gamepad.PressedStart) = (true, true, true, true);
        // PadInput.None in a row means none of the four buttons set above, not an action without a
        // pad input: NextTab sits on the right shoulder, which is not pressed here.
        Assert.Equal(pad != PadInput.None, Pressed());
    }

    [Fact]
    public void Driving_and_menu_actions_clash_only_within_their_own_kind()
    {
        var m = ActionMap.Defaults();

        // Esc is both pause and back by default: different screens read them.
        Assert.Equal(Key.Escape, m.KeyFor(GameAction.Pause, 0));
        Assert.Equal(Key.Escape, m.KeyFor(MenuAction.Back, 0));

        // Recover takes W and gives up R, so the two driving actions trade keys.
        Assert.Equal(GameAction.Accelerate, m.Rebind(GameAction.Recover, 0, Key.W));
        Assert.Equal((Key.W, Key.R), (m.KeyFor(GameAction.Recover, 0), m.KeyFor(GameAction.Accelerate, 0)));

        // NextTab holds Tab too, but it is a menu action, so the driving action reports no clash
        // and NextTab keeps its key.
        Assert.Null(m.Rebind(GameAction.Pause, 0, Key.Tab));
        Assert.Equal(Key.Tab, m.KeyFor(MenuAction.NextTab, 0));

        Assert.Equal(MenuAction.MenuConfirm, m.Rebind(MenuAction.Back, 0, Key.Enter));
        Assert.Equal(Key.Escape, m.KeyFor(MenuAction.MenuConfirm, 0));

        Assert.Equal(GameAction.Pause, m.RebindPad(GameAction.Recover, PadInput.Start));
        Assert.Equal(PadInput.Y, m.PadFor(GameAction.Pause));
        // Recover has just taken Start, yet a menu action may share it: the null shows that pad
        // inputs are kept apart by kind just as keys are.
        Assert.Null(m.RebindPad(MenuAction.PreviousTab, PadInput.Start));

        m.ResetToDefaults();
        Assert.Equal((Key.R, PadInput.Y, Key.Enter, PadInput.LeftShoulder), (m.KeyFor(GameAction.Recover, 0), m.PadFor(GameAction.Recover), m.KeyFor(MenuAction.MenuConfirm, 0), m.PadFor(MenuAction.PreviousTab)));
    }

    [Fact]
    public void A_trigger_bound_to_a_button_action_presses_once_as_it_passes_half_way()
    {
        var input = new InputState();
        input.Actions.RebindPad(GameAction.Pause, PadInput.LeftTrigger);
        input.Gamepad.Connected = true;
        var pressed = new List<bool>();
        // Going from 0.3 to 0.7 crosses one half and presses; 0.9 is still held and adds nothing;
        // 0.2 lets go, so 0.6 presses again. EndFrame must close each turn, as the crossing is
        // judged from one frame to the next.
        foreach (var t in new[] { 0.3f, 0.7f, 0.9f, 0.2f, 0.6f })
        {
            input.Gamepad.LeftTrigger = t;
            pressed.Add(input.Actions.Pressed(GameAction.Pause, input));
            input.EndFrame();
        }

        Assert.Equal([false, true, false, false, true], pressed);
    }

    [Fact]
    public void The_look_actions_default_to_the_right_stick_and_J_and_L_and_rebind_like_the_others()
    {
        var m = ActionMap.Defaults();
        Assert.Equal([Key.J, Key.None], Keys(m, GameAction.LookLeft));
        Assert.Equal([Key.L, Key.None], Keys(m, GameAction.LookRight));
        Assert.Equal(
            (PadInput.RightStickLeft, PadInput.RightStickRight, PadInput.RightStickUp, PadInput.RightStickDown),
            (m.PadFor(GameAction.LookLeft), m.PadFor(GameAction.LookRight), m.PadFor(GameAction.LookUp), m.PadFor(GameAction.LookDown)));

        var input = new InputState();
        input.Gamepad.Connected = true;
        input.Gamepad.RightStick = new Vector2(-0.8f, 0.5f);
        // Each look action reads only its own half of an axis, as a positive amount: x = -0.8
        // gives 0.8 to the left and 0, not -0.8, to the right.
        Assert.Equal((0.8f, 0f, 0.5f), (m.Value(GameAction.LookLeft, input), m.Value(GameAction.LookRight, input), m.Value(GameAction.LookUp, input)));
        // The left stick steers and never looks.
        input.Gamepad.RightStick = Vector2.Zero;
        input.Gamepad.LeftStick = new Vector2(-1, 0);
        Assert.Equal(0f, m.Value(GameAction.LookLeft, input));

        // A clash with a driving action is swapped as for any other pair.
        Assert.Equal(GameAction.Recover, m.Rebind(GameAction.LookLeft, 0, Key.R));
        Assert.Equal((Key.R, Key.J), (m.KeyFor(GameAction.LookLeft, 0), m.KeyFor(GameAction.Recover, 0)));
        Assert.Equal(GameAction.SteerLeft, m.RebindPad(GameAction.LookLeft, PadInput.LeftStickLeft));
        // The swap works across sticks as well: steering left now sits on the right stick, the
        // input that LookLeft gave up.
        Assert.Equal(PadInput.RightStickLeft, m.PadFor(GameAction.SteerLeft));
    }

    [Fact]
    public void The_shoulders_are_the_tab_actions_pad_inputs_and_the_tab_key_stays_a_key()
    {
        var m = ActionMap.Defaults();
        var input = new InputState();
        input.Gamepad.PressedRightShoulder = true;
        // The shoulder counts as a pad press and not as a key press, so a caller can tell which
        // device changed the tab.
        Assert.Equal((true, false, false), (m.PadPressed(MenuAction.NextTab, input), m.KeyPressed(MenuAction.NextTab, input), m.PadPressed(MenuAction.PreviousTab, input)));
        input.Gamepad.PressedRightShoulder = false;
        input.Gamepad.PressedLeftShoulder = true;
        Assert.True(m.PadPressed(MenuAction.PreviousTab, input));
        Assert.Equal((PadInput.RightShoulder, PadInput.LeftShoulder), (m.PadFor(MenuAction.NextTab), m.PadFor(MenuAction.PreviousTab)));
    }
}
