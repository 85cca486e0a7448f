/*
 * Drives the settings screen through a running engine and checks what it shows, stores and hands
 * on to other screens. A test loads the scene, clicks objects by name or sets input state, runs
 * frames so that the change is handled, then reads the result from stored preferences, the desktop
 * settings, captions or the log. The two scrollbars and the touch button mode are kept in Prefs,
 * while sound, display and control choices live in Engine.Options.Settings, whose Changed event
 * the tests count as commits. The last class checks the star sprites of the main menu.
 */
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Menus;

public sealed class SettingsTests : GameTestKit
{
    private Scrollbar Bar(string name) => Obj(name).GetComponent<Scrollbar>()!;

    [Fact]
    public void On_the_first_visit_the_stored_values_are_shown_and_written_back_once()
    {
        Load(GameScenes.MainMenu);
        Load(GameScenes.Settings);

        Assert.Equal(1f, Bar("VolumeBar").Value);
        Assert.Equal(0f, Bar("DifficultyBar").Value);
        // Both differ from where the scene placed the bars, so both listeners fired once.
        Assert.True(Prefs.HasKey("difficulty"));
        Assert.Equal(0f, Prefs.GetFloat("difficulty"));
        // Dropping the lines before the settings scene loaded keeps a "1" or "0" logged by the
        // main menu out of the counts.
        var lines = Log.SkipWhile(l => l != "Scene loaded: Settings").ToList();
        Assert.Equal(1, lines.Count(l => l == "1"));
        Assert.Equal(1, lines.Count(l => l == "0"));
    }

    [Fact]
    public void A_stored_value_equal_to_the_placed_one_is_not_written_again()
    {
        // With both preferences equal to the placed value, showing them moves neither bar, so no
        // listener runs and no 0.5 reaches the log.
        Prefs.SetFloat("volume", SettingsScene.PlacedValue);
        Prefs.SetFloat("difficulty", SettingsScene.PlacedValue);
        Load(GameScenes.Settings);
        Assert.DoesNotContain("0.5", Log);
    }

    [Fact]
    public void Moving_a_bar_stores_at_once_and_the_volume_applies_at_the_next_screen()
    {
        Load(GameScenes.Settings);
        // The volume in force is captured before the bar moves, because storing 0.25 must leave it
        // unchanged until the main menu has loaded.
        var playing = Engine.Audio.MasterVolume;

        Bar("VolumeBar").Value = 0.25f;
        Bar("DifficultyBar").Value = 0.8f;

        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(0.8f, Prefs.GetFloat("difficulty"));
        Assert.Contains("0.25", Log);
        Assert.Equal(playing, Engine.Audio.MasterVolume);

        Click("BackButton");
        Engine.RunFrames(1);
        Assert.Equal("MainMenu", Scene);
        Assert.Equal(0.25f, Engine.Audio.MasterVolume);
    }

    [Fact]
    public void Dragging_the_bar_with_the_mouse_moves_it()
    {
        Load(GameScenes.Settings);
        var area = Obj("VolumeBar").GetComponent<UiRect>()!.ScreenArea;
        // The press lands two units inside the left edge, and the value stored must still be
        // exactly 0, not a small fraction.
        var at = new System.Numerics.Vector2(area.Min.X + 2, area.Center.Y);
        Engine.Input.SetMouse(at, System.Numerics.Vector2.Zero, 0);
        Engine.Input.SetMouseButton(0, true);
        // The button needs one frame held and one released, so that the screen sees both the press
        // and its end.
        Engine.RunFrames(1);
        Engine.Input.SetMouseButton(0, false);
        Engine.RunFrames(1);
        Assert.Equal(0f, Prefs.GetFloat("volume"));
    }

    [Fact]
    public void The_touch_buttons_setting_cycles_after_a_touch_on_off_and_is_stored()
    {
        Load(GameScenes.Settings);
        Engine.RunFrames(1);
        // The label is looked up again at each call, so the caption is the one on screen after the
        // latest click.
        string Caption() => Engine.FindObject("TouchControlsCaption")!.GetComponent<Label>()!.Text;
        Assert.Equal("TOUCH BUTTONS: AFTER A TOUCH", Caption());
        Click("TouchControlsButton");
        Assert.Equal((1, "TOUCH BUTTONS: ON"), (Prefs.GetInt(DriveControls.ModeKey), Caption()));
        Click("TouchControlsButton");
        Assert.Equal((2, "TOUCH BUTTONS: OFF"), (Prefs.GetInt(DriveControls.ModeKey), Caption()));
        // The third click closes the cycle: the stored mode runs from 0 to 1 to 2 and back to 0,
        // which is the "after a touch" mode shown at the start.
        Click("TouchControlsButton");
        Assert.Equal(0, Prefs.GetInt(DriveControls.ModeKey));
    }
}

public sealed class SettingsPagesTests : GameTestKit
{
    /// <summary>
    /// Read through the engine at each use, so the assertions see the settings the screen itself
    /// changes.
    /// </summary>
    private DesktopSettings Settings => Engine.Options.Settings;

    private bool Shown(string name) => Obj(name).ActiveInHierarchy;

    [Fact]
    public void The_general_tab_opens_first_and_each_tab_shows_only_its_page()
    {
        Load(GameScenes.Settings);
        Assert.Equal((true, false, false), (Shown("SettingsPanel"), Shown("SoundPanel"), Shown("DisplayPanel")));

        Click("TabDisplay");
        Assert.Equal((false, false, true), (Shown("SettingsPanel"), Shown("SoundPanel"), Shown("DisplayPanel")));
        Click("TabSound");
        Assert.Equal((false, true, false), (Shown("SettingsPanel"), Shown("SoundPanel"), Shown("DisplayPanel")));
        Click("TabGeneral");
        Assert.True(Shown("SettingsPanel"));
    }

    [Fact]
    public void Display_choices_step_through_their_values_and_store_at_each_click()
    {
        var commits = new List<DesktopSettings>();
        // Each commit is cloned at the moment it is raised. That is how commits[0] can still show
        // a cap of 120 after the second click has moved it on to 0.
        Settings.Changed += s => commits.Add(s.Clone());
        Load(GameScenes.Settings);
        Click("TabDisplay");

        // Two clicks step the cap first to 120 and then to 0, which is captioned UNLIMITED. With
        // one click each on the other three buttons that makes five clicks and five commits.
        Click("FrameCapButton");
        Click("FrameCapButton");
        Click("DisplayModeButton");
        Click("VSyncButton");
        Click("WindowSizeButton");

        Assert.Equal(0, Settings.FrameCap);
        Assert.Equal(DisplayMode.Borderless, Settings.DisplayMode);
        Assert.False(Settings.VSync);
        Assert.Equal((1366, 768), (Settings.Width, Settings.Height));
        Assert.Equal(5, commits.Count);
        Assert.Equal(120, commits[0].FrameCap);
        Assert.Equal("UNLIMITED", Obj("FrameCapButton").GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void The_UI_scale_shrinks_every_screen_and_wraps_round()
    {
        Load(GameScenes.Settings);
        var canvas = Find<Canvas>();
        // The factor is measured before the change because the expected one is relative: the
        // canvas must shrink to 0.8 of whatever it was, compared to three decimals.
        var before = canvas.ScaleFactor;
        Click("TabDisplay");

        Click("UiScaleButton");

        Assert.Equal(0.8f, Settings.UiScale);
        Assert.Equal(before * 0.8f, canvas.ScaleFactor, 3);
        // Two more clicks make three in all, which must lead from 1 by way of 0.8 back to 1.
        Click("UiScaleButton");
        Click("UiScaleButton");
        Assert.Equal(1f, Settings.UiScale);
    }

    [Fact]
    public void A_sound_bar_is_heard_at_once_and_stored_when_the_drag_ends()
    {
        var commits = 0;
        Settings.Changed += _ => commits++;
        Load(GameScenes.Settings);
        Click("TabSound");
        // Holding the mouse button while the value is set in code stands for a drag in progress.
        // For two frames the mixer already has 0.2 but nothing is committed; the release then
        // commits once.
        Engine.Input.SetMouseButton(0, true);

        Obj("MusicBar").GetComponent<Scrollbar>()!.Value = 0.2f;
        Engine.RunFrames(2);
        Assert.Equal((1f, 0.2f, false), ((SilentAudio)Engine.Audio).Mix);
        Assert.Equal(0, commits);

        Engine.Input.SetMouseButton(0, false);
        Engine.RunFrames(1);
        Assert.Equal(1, commits);
        Assert.Equal(0.2f, Settings.MusicVolume);

        Click("MuteButton");
        Assert.True(Settings.Muted);
        Assert.Equal("MUTED (M)", Obj("MuteButton").GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_gamepad_input_is_bound_by_pressing_it_and_the_menus_wait_meanwhile()
    {
        Load(GameScenes.Settings);
        Click("TabControls");
        // The group button is clicked twice to reach the row for Recover; a single click leads to
        // the look and menu rows used in the tests further down.
        Click("ControlGroupButton");
        Click("ControlGroupButton");
        var pad = Engine.Input.Gamepad;
        pad.Connected = true;

        Click("RecoverPadButton");
        Assert.Equal("...", Caption("RecoverPadButton"));
        // B would leave the screen were the menus listening.
        pad.PressedB = true;
        Engine.RunFrames(1);
        Assert.Equal(GameScenes.Settings, Engine.ActiveScene.Name);
        Assert.Equal(PadInput.B, Settings.Controls.PadFor(GameAction.Recover));

        Click("RecoverPadButton");
        // An analogue trigger counts as a pressed input when far enough in, here at 0.8, and can
        // be bound like a button.
        pad.RightTrigger = 0.8f;
        Engine.RunFrames(2);
        // A clash is settled by a swap. Recover held B from the first binding and takes the right
        // trigger from Accelerate, which receives B in return, so neither action is left without
        // an input.
        Assert.Equal((PadInput.RightTrigger, PadInput.B), (Settings.Controls.PadFor(GameAction.Recover), Settings.Controls.PadFor(GameAction.Accelerate)));
        Assert.StartsWith("RIGHT TRIGGER moved from ACCELERATE to RECOVER", Obj("ControlsStatus").GetComponent<Label>()!.Text);

        // The menus listen again: B goes back.
        pad.RightTrigger = 0;
        pad.PressedB = true;
        Engine.RunFrames(2);
        Assert.NotEqual(GameScenes.Settings, Engine.ActiveScene.Name);
    }

    [Fact]
    public void The_palette_choice_is_stored_and_colours_the_next_missions_gates()
    {
        Load(GameScenes.Settings);
        Click("TabDisplay");
        Click("PaletteButton");

        Assert.Equal(ColourPalette.ColourBlind, Settings.Palette);
        Assert.Equal("COLOUR-BLIND SAFE", Caption("PaletteButton"));
        // The gate is built directly in the open scene, after the click, because its colour is
        // picked while it is being built; no mission has to load.
        var gate = new SceneObject("Gates", Engine.ActiveScene);
        PieceBuilder.Checkpoint(gate, "Gate", new CheckpointData(System.Numerics.Vector3.Zero, 0f, new System.Numerics.Vector3(10, 5, 1)), isLast: false);
        Assert.Equal(HudPalette.ColourBlind.Gate, gate.Transform.Find("PostLeft")!.SceneObject.GetComponent<MeshRenderer>()!.Color);
    }

    [Fact]
    public void The_menu_keys_are_rebound_on_their_own_rows_and_the_menus_follow_them()
    {
        Load(GameScenes.Settings);
        Click("TabControls");
        Click("ControlGroupButton");
        Assert.True(Obj("MenuRows").ActiveSelf);

        Click("BackKey2Button");
        // The first Backspace is taken as the new binding for the second Back slot, index 1. Only
        // the next press acts as Back and leaves the screen.
        Press(Key.Backspace);
        Assert.Equal(Key.Backspace, Settings.Controls.KeyFor(MenuAction.Back, 1));

        Press(Key.Backspace);
        Assert.NotEqual(GameScenes.Settings, Engine.ActiveScene.Name);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call with the same
    /// key counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        Engine.Input.SetKey(key, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(key, false);
        Engine.RunFrames(1);
    }

    /// <summary>
    /// The text sits on a label below the button, hence the search among its children.
    /// </summary>
    private string Caption(string button) => Obj(button).GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void The_controls_tab_binds_the_next_key_pressed_and_shows_a_clash_it_resolved()
    {
        var commits = 0;
        Settings.Changed += _ => commits++;
        Load(GameScenes.Settings);
        Click("TabControls");

        Click("BrakeKey1Button");
        Assert.Equal("...", Caption("BrakeKey1Button"));
        // Enter is not accepted as a binding and does not end the wait either: nothing is
        // committed, and the W that follows still goes to Brake without another click.
        Press(Key.Enter);
        Assert.Equal(0, commits);
        Press(Key.W);

        Assert.Equal(Key.W, Settings.Controls.KeyFor(GameAction.Brake, 0));
        // W belonged to Accelerate, so the two actions swap keys and Accelerate gets S, the former
        // brake key. Both changes arrive in a single commit, and the reset below adds the second.
        Assert.Equal(Key.S, Settings.Controls.KeyFor(GameAction.Accelerate, 0));
        Assert.Equal(1, commits);
        Assert.Equal(("W", "S"), (Caption("BrakeKey1Button"), Caption("AccelerateKey1Button")));
        Assert.StartsWith("W moved from ACCELERATE to BRAKE", Obj("ControlsStatus").GetComponent<Label>()!.Text);

        Click("ResetControlsButton");
        Assert.Equal(Key.W, Settings.Controls.KeyFor(GameAction.Accelerate, 0));
        Assert.Equal(2, commits);
    }

    [Fact]
    public void The_shoulders_switch_tabs_while_the_tab_key_only_moves_the_focus()
    {
        Load(GameScenes.Settings);
        var pad = Engine.Input.Gamepad;
        pad.Connected = true;

        pad.PressedRightShoulder = true;
        Engine.RunFrames(1);
        Assert.Equal((false, true), (Shown("SettingsPanel"), Shown("SoundPanel")));
        // The first left press returns from Sound to General and the second goes past the start to
        // Controls. The flag is set anew for each press.
        pad.PressedLeftShoulder = true;
        Engine.RunFrames(1);
        pad.PressedLeftShoulder = true;
        Engine.RunFrames(1);
        // From the first tab back round to the last.
        Assert.True(Shown("ControlsPanel"));

        // The focus is remembered first, because the Tab key has to move it to another element
        // while the page stays the same.
        var focused = Engine.Ui.Focused;
        Press(Key.Tab);
        Assert.True(Shown("ControlsPanel"));
        Assert.NotNull(Engine.Ui.Focused);
        Assert.NotEqual(focused, Engine.Ui.Focused);
    }

    [Fact]
    public void The_look_actions_are_on_the_controls_page_and_rebind_there()
    {
        Load(GameScenes.Settings);
        Click("TabControls");
        Click("ControlGroupButton");
        Assert.True(Obj("LookLeftKey1Button").ActiveInHierarchy);
        Assert.Equal(("J", "R STICK LEFT"), (Caption("LookLeftKey1Button"), Caption("LookLeftPadButton")));

        Click("LookLeftKey1Button");
        Press(Key.L);
        // Look Right owned L, so it receives J, the key Look Left gives up.
        Assert.Equal((Key.L, Key.J), (Settings.Controls.KeyFor(GameAction.LookLeft, 0), Settings.Controls.KeyFor(GameAction.LookRight, 0)));
        Assert.StartsWith("L moved from LOOK RIGHT to LOOK LEFT", Obj("ControlsStatus").GetComponent<Label>()!.Text);
    }
}

public sealed class StarLookTests : GameTestKit
{
    [Fact]
    public void A_missing_star_differs_from_an_earned_one_by_shape_not_only_by_colour()
    {
        Load(GameScenes.MainMenu);

        // Inactive images are searched too, since a star may sit on a panel that is hidden when
        // the menu opens.
        var stars = Engine.FindObjectsOfType<Image>(includeInactive: true).Where(i => i.Sprite?.Name is "star_full" or "star_empty").ToList();

        Assert.NotEmpty(stars);
        Assert.All(stars.Where(s => s.Sprite!.Name == "star_empty"), s => Assert.Equal(SpriteShape.StarOutline, s.Sprite!.Shape));
        Assert.Equal(SpriteShape.Star, UiKit.StarFull.Shape);
    }

}
