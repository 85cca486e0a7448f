using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Orbits its camera around a target: slowly by itself until the player first drags, then only
/// with drags. Angles are per frame on purpose: the idle turn is a fixed step each frame.
/// </summary>
public sealed class CameraRotation : Component
{
    public Transform? target;
    public float rotSpeed = 4f;
    public float rotSpeedTouch = 12f;
    private float _rotX;
    private float _rotY;
    private Vector3 diferenceWithTarget;
    private bool _stopRotation;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public bool StoppedByDrag => _stopRotation;

    protected override void OnStart()
    {
        _rotY = Transform.EulerAngles.Y;
        if (target is not null) diferenceWithTarget = target.Position - Transform.Position;
    }

    protected override void OnUpdate()
    {
        if (target is null || target.SceneObject.IsDestroyed) return;
        // The engine's own pointer axes, not the rig's hook: the orbit answers any pointer movement.
        var input = Engine.Input;
        var mx = input.GetAxis("Mouse X");
        if (mx != 0)
        {
            _rotY += mx * rotSpeedTouch * 3;
            Place(0, _rotY);
            _stopRotation = true;
            return;
        }
        // The look actions (the right stick; J and L) turn it like the pointer does, at a steady rate.
        var look = input.Actions.Value(GameAction.LookRight, input) - input.Actions.Value(GameAction.LookLeft, input);
        if (look != 0)
        {
            _rotY += look * rotSpeedTouch;
            Place(0, _rotY);
            _stopRotation = true;
            return;
        }
        var my = input.GetAxis("Mouse Y");
        if (my != 0)
        {
            _rotX += my * rotSpeedTouch;
            Place(_rotX, 0);
            _stopRotation = true;
            return;
        }
        var lookUp = input.Actions.Value(GameAction.LookUp, input) - input.Actions.Value(GameAction.LookDown, input);
        if (lookUp != 0)
        {
            _rotX += lookUp * rotSpeedTouch / 3;
            Place(_rotX, 0);
            _stopRotation = true;
            return;
        }
        if (_stopRotation) return;
        _rotY -= rotSpeed;
        Place(0, _rotY);
    }

    private void Place(float x, float y)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, 0));
        var t = target!.Position;
        Transform.Position = t - Vector3.Transform(diferenceWithTarget, q);
        Transform.LookAt(t, Vector3.UnitY);
    }
}
