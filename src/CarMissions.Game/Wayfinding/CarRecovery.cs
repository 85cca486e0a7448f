using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Puts the car back on its wheels on the road (R, the gamepad's Y, or the pause menu's button) and
/// offers it with "Press R to recover" when the car has lain on its roof or side for 2 s, or has not
/// moved for 4 s while the player accelerates. A recover changes none of the mission's counters, so
/// it is no progress for the inactivity rule.
/// </summary>
public sealed class CarRecovery : Component
{
    public const string HintText = "Press R to recover";

    /// <summary>The hint names the key the player bound to recover (R unless rebound).</summary>
    public static string HintFor(ActionMap map)
    {
        var key = map.KeyFor(GameAction.Recover, 0) is not Key.None and var k ? k : map.KeyFor(GameAction.Recover, 1);
        return key == Key.None ? "Recover to get back on the road" : $"Press {key} to recover";
    }
    public const float TippedSeconds = 2f;
    public const float StuckSeconds = 4f;

    public WayfindHud? hud;
    public SceneObject? hint;

    private float _tippedFor;
    private float _stuckFor;

    /// <summary>How many times the car was recovered in this mission.</summary>
    public int Recoveries { get; private set; }

    public bool HintShown => hint is not null && hint.ActiveSelf;

    protected override void OnUpdate()
    {
        var on = DrivingAids.IsOn(Engine, DrivingAid.Recover);
        if (hud is null || !hud.Driving || hud.Car is not { } car || !on)
        {
            _tippedFor = _stuckFor = 0f;
            SetHint(false);
            return;
        }
        var input = Engine.Input;
        if (input.Actions.Pressed(GameAction.Recover, input))
        {
            Recover();
            return;
        }
        var dt = Engine.Clock.DeltaTime;
        _tippedFor = car.Transform.Up.Y < 0.5f ? _tippedFor + dt : 0f;
        var pushing = car.CanControl && input.GetAxis("Vertical") > 0.1f;
        _stuckFor = pushing && MathF.Abs(car.SpeedKmh) < 3f ? _stuckFor + dt : 0f;
        SetHint(_tippedFor >= TippedSeconds || _stuckFor >= StuckSeconds);
    }

    /// <summary>The pose a recover would give the car now.</summary>
    public Pose? Placement()
    {
        if (hud?.Car is not { } car) return null;
        var t = car.Transform;
        return RecoverPlacement.Place(hud.Route, hud.VisibleCheckpoint, t.Position, t.Forward, hud.Town, Taken);
    }

    /// <summary>Recovers the car at once; does nothing before the car is handed to the player or with the aid off.</summary>
    public void Recover()
    {
        if (!DrivingAids.IsOn(Engine, DrivingAid.Recover) || hud?.Car is not { } car || !car.CanControl || Placement() is not { } pose) return;
        var obj = car.SceneObject;
        obj.Transform.Position = pose.Position + new Vector3(0, 1f, 0);
        obj.Transform.Rotation = pose.Rotation;
        if (car.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        Recoveries++;
        _tippedFor = _stuckFor = 0f;
        SetHint(false);
        Engine.Log.Info("Car recovered");
    }

    /// <summary>A spot next to a parked car or a brick still to count: landing there would crash.</summary>
    private bool Taken(Vector3 spot)
    {
        foreach (var c in Engine.FindObjectsOfType<SceneCar>())
        {
            if (!c.isCounted && Near(c.Transform.Position, spot, 6f)) return true;
        }
        foreach (var b in Engine.FindObjectsOfType<Brick>())
        {
            if (!b.isCounted && Near(b.Transform.Position, spot, 4f)) return true;
        }
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b, float d) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)) < d;

    private void SetHint(bool show)
    {
        if (hint is null || hint.ActiveSelf == show) return;
        if (show && hint.FindChild("RecoverHintLabel")?.GetComponent<Label>() is { } label) label.Text = HintFor(Engine.Input.Actions);
        hint.SetActive(show);
    }
}
