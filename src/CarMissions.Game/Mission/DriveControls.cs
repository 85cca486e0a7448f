using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The on-screen pedals and arrows: while held by touch or mouse they feed the driving axes.</summary>
public sealed class DriveControls : Component
{
    public Button? left;
    public Button? right;
    public Button? accelerate;
    public Button? brake;
    public Button? handbrake;

    private float _h;
    private float _v;
    private float _hb;

    private static bool Held(Button? b) => b.IsAlive() && b!.IsHeld;

    protected override void OnUpdate()
    {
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

    // Only changes are written, so a script or another feeder of the same axis is not overwritten every frame.
    private void Write(string axis, ref float last, float value)
    {
        if (value == last) return;
        last = value;
        Engine.Input.SetVirtual(axis, value);
    }
}
