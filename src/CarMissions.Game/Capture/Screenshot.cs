using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>X writes the screen to IAP.png (store images), with the developer tools on.</summary>
public sealed class Screenshot : Component
{
    public const string FileName = "IAP.png";

    protected override void OnUpdate()
    {
        if (Engine.Switches.DeveloperTools && Engine.Input.GetKeyDown(Key.X)) DeveloperTools.Capture(Engine, FileName);
    }
}
