using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>S writes the screen to screen0.png, screen1.png, ..., with the developer tools on.</summary>
public sealed class TakeScreen : Component
{
    private int _count;

    protected override void OnUpdate()
    {
        if (!Engine.Switches.DeveloperTools || !Engine.Input.GetKeyDown(Key.S)) return;
        DeveloperTools.Capture(Engine, "screen" + _count + ".png");
        _count++;
    }
}
