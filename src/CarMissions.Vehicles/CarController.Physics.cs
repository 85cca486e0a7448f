namespace CarMissions.Vehicles;

using System.Numerics;
using CarMissions.Engine;

public partial class CarController
{
    /// <summary>One fixed step: springs, anti-roll, tyres, engine, brakes and air.</summary>
    private void FixedStep(float dt)
    {
        if (_body is not { } body || !IsActiveAndEnabled || !body.InWorld) return;
        var wantsToMove = _throttleInput != 0f;
        if (body.IsSleeping)
        {
            if (!wantsToMove) return;
            body.WakeUp();
        }
        var tuning = Tuning;
        var physics = Engine.Physics;
        var rot = body.Rotation;
        var pos = body.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var com = body.WorldCenterOfMass;
        var velocity = body.Velocity;
        var speed = Vector3.Dot(velocity, fwd);
        var mass = body.Mass;
        var corner = mass * 0.25f;
        var top = MathF.Max(tuning.TopSpeedKmh, 5f) / 3.6f;
        var grip = MathF.Max(tuning.Grip, 0.1f);

        UpdateSteering(dt, MathF.Abs(speed), top);

        // Springs: stiff enough to carry a quarter of the car at the static sag, damped a little under critical.
        var k = corner * Gravity / CarGeometry.StaticSag;
        var c = 2f * 0.55f * MathF.Sqrt(k * corner);
        var reach = CarGeometry.SpringLength + _geometry.WheelRadius;
        Span<float> load = stackalloc float[4];
        Span<Vector3> contact = stackalloc Vector3[4];
        Span<Vector3> normal = stackalloc Vector3[4];
        for (var i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var mount = pos + Vector3.Transform(w.Spot.Mount, rot);
            if (physics.Raycast(mount, -up, reach, out var hit, SceneObject))
            {
                var compression = Math.Clamp(reach - hit.Distance, 0f, CarGeometry.SpringLength);
                var rate = (compression - w.Compression) / dt;
                w.Compression = compression;
                w.Grounded = true;
                load[i] = MathF.Max(0f, k * compression + c * rate);
                contact[i] = hit.Point;
                normal[i] = hit.Normal;
            }
            else
            {
                w.Compression = 0f;
                w.Grounded = false;
                load[i] = 0f;
            }
        }

        // Anti-roll bars: move load from the compressed side to the other, so the body stays flat in turns.
        var antiRoll = k * 1.2f;
        for (var axle = 0; axle < 2; axle++)
        {
            var l = _wheels[axle * 2];
            var r = _wheels[axle * 2 + 1];
            if (!l.Grounded || !r.Grounded) continue;
            var f = (l.Compression - r.Compression) * antiRoll;
            load[axle * 2] = MathF.Max(0f, load[axle * 2] + f);
            load[axle * 2 + 1] = MathF.Max(0f, load[axle * 2 + 1] - f);
        }

        var grounded = 0;
        foreach (var w in _wheels) if (w.Grounded) grounded++;

        // Engine: constant power, limited at low speed by the tyres and cut towards the top speed.
        var throttle = _throttleInput;
        var braking = (throttle < 0f && speed > 1f) || (throttle > 0f && speed < -1f);
        var driveForce = 0f;
        if (!braking && throttle != 0f && grounded > 0)
        {
            var power = MathF.Max(tuning.EnginePower, 1f) * 1000f;
            var v = MathF.Max(MathF.Abs(speed), 4f);
            var limit = throttle > 0f ? top : ReverseTopSpeed;
            var cut = Math.Clamp((limit - MathF.Abs(speed)) / (limit * 0.04f), 0f, 1f);
            driveForce = MathF.Sign(throttle) * MathF.Abs(throttle) * (power / v) * cut;
        }

        var idle = throttle == 0f && MathF.Abs(speed) < 1.5f;
        // Every wheel sees the velocity from before this step's pushes, so the order of wheels gives no bias.
        var angular = body.AngularVelocity;
        Span<Vector3> impulse = stackalloc Vector3[4];
        Span<Vector3> impulseAt = stackalloc Vector3[4];
        for (var i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            if (!w.Grounded)
            {
                w.RollSpeed = MathUtil.Lerp(w.RollSpeed, w.Spot.Front ? w.RollSpeed * 0.98f : driveForce != 0 ? top * MathF.Sign(driveForce) : w.RollSpeed * 0.98f, 0.05f);
                continue;
            }
            var n = normal[i];
            if (Vector3.Dot(n, up) < 0.2f) n = up;

            var yaw = w.Spot.Front ? _steer * MathUtil.Deg2Rad : 0f;
            var wheelFwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)), rot);
            wheelFwd = wheelFwd - n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-6f) continue;
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelSide = Vector3.Normalize(Vector3.Cross(n, wheelFwd));
            var pv = velocity + Vector3.Cross(angular, contact[i] - com);
            var vLong = Vector3.Dot(pv, wheelFwd);
            var vLat = Vector3.Dot(pv, wheelSide);
            w.RollSpeed = vLong;

            var rear = !w.Spot.Front;
            var mu = grip * 1.15f * (rear && _handbrakeInput ? 0.45f : 1f);
            var maxF = mu * load[i];

            // Sideways: take out most of the slide each step, within the grip the load gives.
            var lat = -vLat * corner * 0.55f / dt;

            float lon;
            if (braking)
            {
                lon = -MathF.Sign(vLong) * MathF.Min(MathF.Max(tuning.BrakeForce, 0.1f) * mu * load[i], MathF.Abs(vLong) * corner / dt);
            }
            else if (rear && _handbrakeInput)
            {
                lon = -MathF.Sign(vLong) * MathF.Min(0.8f * maxF, MathF.Abs(vLong) * corner / dt);
            }
            else if (idle)
            {
                // Standing or rolling slowly with no input: hold like a parked car, so it neither creeps nor jitters.
                lon = -vLong * corner * 0.5f / dt;
            }
            else if (throttle == 0f)
            {
                // Coasting: rolling resistance and engine braking.
                lon = -MathF.Sign(vLong) * MathF.Min(corner * (0.6f + 0.02f * MathF.Abs(vLong)), MathF.Abs(vLong) * corner / dt);
            }
            else
            {
                lon = driveForce / grounded;
            }

            // The tyre's grip is shared between pulling and cornering.
            var total = MathF.Sqrt(lon * lon + lat * lat);
            if (total > maxF && total > 1e-4f)
            {
                var s = maxF / total;
                lon *= s;
                lat *= s;
            }
            // Pushing at the height of the centre of mass rather than the road keeps the tyres from rolling the car.
            impulse[i] = (wheelFwd * lon + wheelSide * lat) * dt;
            impulseAt[i] = contact[i] + up * (Vector3.Dot(com - contact[i], up) * 0.85f);
        }
        for (var i = 0; i < _wheels.Length; i++)
        {
            if (!_wheels[i].Grounded || !float.IsFinite(impulse[i].X + impulse[i].Y + impulse[i].Z)) continue;
            body.ApplyImpulseNow(up * (load[i] * dt), pos + Vector3.Transform(_wheels[i].Spot.Mount, rot), wake: wantsToMove);
            body.ApplyImpulseNow(impulse[i], impulseAt[i], wake: wantsToMove);
        }

        // Air drag, and a little downforce that grows with speed.
        var drag = -velocity * (velocity.Length() * 0.3f);
        var down = -up * (0.9f * speed * speed);
        if (velocity.LengthSquared() > 0.01f) body.ApplyImpulseNow((drag + (grounded > 0 ? down : Vector3.Zero)) * dt, com, wake: false);

        RightIfOverturned(body, up, dt, pos, rot);

        // The springs push every step, so the world never sees the car at rest: send it to sleep once it has settled.
        if (idle && grounded == 4 && velocity.LengthSquared() < 0.15f * 0.15f && angular.LengthSquared() < 0.1f * 0.1f) _restFor += dt;
        else _restFor = 0f;
        if (_restFor > 1f)
        {
            _restFor = 0f;
            body.Sleep();
        }
    }

    /// <summary>Steering eases off with speed, so a full turn of the wheel at speed does not spin the car.</summary>
    private void UpdateSteering(float dt, float speed, float top)
    {
        var lockDeg = MathF.Max(Tuning.SteeringDegrees, 1f) / (1f + speed / 14f);
        var target = _steerInput * lockDeg;
        var rate = (MathF.Abs(target) > MathF.Abs(_steer) ? 90f : 160f) * dt;
        _steer = MathUtil.MoveTowards(_steer, target, rate);
        _ = top;
    }

    /// <summary>A car left on its side or roof stands itself back up after a moment.</summary>
    private void RightIfOverturned(Rigidbody body, Vector3 up, float dt, Vector3 pos, Quaternion rot)
    {
        if (up.Y > 0.3f || body.Velocity.Length() > 2f)
        {
            _upsideDownFor = 0f;
            return;
        }
        _upsideDownFor += dt;
        if (_upsideDownFor < 2.5f) return;
        _upsideDownFor = 0f;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        var heading = flat.LengthSquared() > 1e-4f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        Transform.Position = pos + new Vector3(0, 1.2f, 0);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
