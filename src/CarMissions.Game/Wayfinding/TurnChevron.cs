using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Before a race's checkpoint that turns off the road, a double chevron and "TURN LEFT" / "TURN RIGHT".</summary>
public sealed class TurnChevron : Component
{
    public WayfindHud? hud;
    public UiShape? shape;
    public Label? label;
    public SceneObject? box;
    public float sideOffset = 250f;

    private int _shown;

    /// <summary>The turn the chevron shows now: -1 left, +1 right, 0 none.</summary>
    public int Shown => _shown;

    protected override void OnLateUpdate()
    {
        var turn = 0;
        if (hud?.Car is { } car && hud.VisibleCheckpoint >= 0)
        {
            var g = hud.Checkpoints[hud.VisibleCheckpoint].Transform.Position;
            var p = car.Transform.Position;
            turn = TurnWarnings.Warning(hud.Turns, hud.VisibleCheckpoint, Vector2.Distance(new(g.X, g.Z), new(p.X, p.Z)));
        }
        if (box is not null && box.ActiveSelf != (turn != 0)) box.SetActive(turn != 0);
        if (turn == _shown) return;
        _shown = turn;
        // On the side of the turn, clear of the arrow over the car.
        if (box?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(sideOffset * turn, 0);
        label.SetText(turn < 0 ? "TURN LEFT" : turn > 0 ? "TURN RIGHT" : "");
        if (shape is null) return;
        shape.Triangles.Clear();
        for (var k = 0; k < 2; k++)
        {
            // Two chevrons pointing the way of the turn.
            var x = (k * 34f - 17f) * turn;
            var tip = new Vector2(x + 20f * turn, 0);
            shape.Segment(new Vector2(x - 12f * turn, 30), tip, 14, Color.White);
            shape.Segment(new Vector2(x - 12f * turn, -30), tip, 14, Color.White);
        }
    }
}
