using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The on-screen pedals and arrows: while held by touch or mouse they feed the driving axes. They
/// show once the screen is touched and hide again at keyboard, mouse or gamepad input, unless the
/// setting forces them on or off.
/// </summary>
public sealed class DriveControls : Component
{
    /// <summary>Store key of the setting: 0 follows the last input, 1 always shows, 2 never.</summary>
    public const string ModeKey = "touchControls";
    public const int Auto = 0;
    public const int AlwaysOn = 1;
    public const int AlwaysOff = 2;

    public Button? left;
    public Button? right;
    public Button? accelerate;
    public Button? brake;
    public Button? handbrake;
    /// <summary>The object holding the five controls (not the pause button beside them).</summary>
    public SceneObject? pedals;

    /// <summary>Whether the player last used touch, kept by the engine across missions for the whole run.</summary>
    public sealed class TouchState
    {
        public bool InUse { get; set; }

        public static TouchState Of(GameEngine engine) => engine.Services.GetOrAdd(() => new TouchState());
    }

    private float _h;
    private float _v;
    private float _hb;

    private static bool Held(Button? b) => b.IsAlive() && b!.IsHeld;

    protected override void OnEnable() => ShowPedals();

    protected override void OnUpdate()
    {
        NoteInput(Engine.Input, TouchState.Of(Engine));
        ShowPedals();
        // The autopilot writes the same axes; the pedals stay out of its way.
        if (Engine.Switches.Autopilot) return;
        Write("Horizontal", ref _h, (Held(right) ? 1f : 0f) - (Held(left) ? 1f : 0f));
        Write("Vertical", ref _v, (Held(accelerate) ? 1f : 0f) - (Held(brake) ? 1f : 0f));
        Write("Handbrake", ref _hb, Held(handbrake) ? 1f : 0f);
    }

    protected override void OnDisable()
    {
        if (Engine.Switches.Autopilot) return;
        Write("Horizontal", ref _h, 0);
        Write("Vertical", ref _v, 0);
        Write("Handbrake", ref _hb, 0);
    }

    /// <summary>A touch brings the controls; a key, a mouse click or wheel, or the gamepad sends them away.</summary>
    public static void NoteInput(InputState input, TouchState touch)
    {
        if (input.TouchCount > 0)
        {
            touch.InUse = true;
            return;
        }
        var pad = input.Gamepad;
        var padUsed = pad.Connected && (pad.LeftStick.Length() > 0.3f || pad.LeftTrigger > 0.2f || pad.RightTrigger > 0.2f ||
            pad.PressedA || pad.PressedB || pad.PressedStart);
        // Mouse movement alone does not count: a touch screen moves the pointer too.
        if (input.AnyKeyDown || input.GetMouseButtonDown(0) || input.MouseWheel != 0 || padUsed) touch.InUse = false;
    }

    private void ShowPedals()
    {
        if (!pedals.IsAlive()) return;
        var show = Engine.Prefs.GetInt(ModeKey) switch
        {
            AlwaysOn => true,
            AlwaysOff => false,
            _ => TouchState.Of(Engine).InUse,
        };
        if (pedals!.ActiveSelf != show) pedals.SetActive(show);
    }

    // Only changes are written, so a script or another feeder of the same axis is not overwritten every frame.
    private void Write(string axis, ref float last, float value)
    {
        if (value == last) return;
        last = value;
        Engine.Input.SetVirtual(axis, value);
    }
}
