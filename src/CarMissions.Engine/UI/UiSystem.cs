using System.Numerics;

namespace CarMissions.Engine;

/// <summary>
/// The event system: lists UI elements under a point, turns pointer input into presses,
/// clicks, drags and scrolls, and flattens the UI into a draw list.
/// </summary>
public sealed partial class UiSystem
{
    private readonly GameEngine _engine;

    internal UiSystem(GameEngine engine) => _engine = engine;

    /// <summary>True when the last pointer press landed on a UI element (not the 3D view).</summary>
    public bool PointerOverUi { get; private set; }

    internal void ProcessInput()
    {
        var input = _engine.Input;
        var selectables = _engine.ComponentsOfType<Selectable>();
        for (var i = 0; i < selectables.Count; i++)
        {
            if (selectables[i].IsAlive() && selectables[i].Owner is { ActiveInHierarchy: true }) ((Selectable)selectables[i]).Hovered = false;
        }

        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                switch (t.Phase)
                {
                    case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary: Drag(t.FingerId, t.Position); break;
                    default: Up(t.FingerId, t.Position); break;
                }
            }
        }
        else if (input.MousePresent)
        {
            if (input.MouseDelta != Vector2.Zero) Focused = null;
            var p = input.MousePosition;
            if (input.GetMouseButtonDown(0)) Down(-1, p);
            else if (input.GetMouseButton(0)) Drag(-1, p);
            if (input.GetMouseButtonUp(0)) Up(-1, p);
            var hover = FindHandler(p, out _);
            if (hover is not null) hover.Hovered = true;
            if (input.MouseWheel != 0)
            {
                var view = ViewUnder(p);
                view?.ScrollBy(-input.MouseWheel * view.WheelStep);
            }
        }
        Navigate(input);
    }
}
