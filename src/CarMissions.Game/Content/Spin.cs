using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>Turns its object about the vertical and bobs it gently: diamonds catch the eye this way.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;
    public float BobHeight = 0.25f;
    private float _baseY;

    protected override void OnStart() => _baseY = Transform.LocalPosition.Y;

    protected override void OnUpdate()
    {
        Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Engine.Clock.DeltaTime);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseY + BobHeight * MathF.Sin(Engine.Clock.Time * 2f) };
    }
}
