using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>The left and right arrow keys browse the line-up like the on-screen arrows.</summary>
public sealed class GarageKeys : Component
{
    public Button? left;
    public Button? right;

    protected override void OnUpdate()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Left) && left.IsAlive()) left!.Click();
        else if (input.GetKeyDown(Key.Right) && right.IsAlive()) right!.Click();
    }
}
