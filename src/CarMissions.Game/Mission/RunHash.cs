using System.Buffers.Binary;
using System.Security.Cryptography;
using CarMissions.Engine;
using CarMissions.Vehicles;

namespace CarMissions.Game;

/// <summary>
/// A fingerprint of one run: the player car's pose after every frame, then the mission's counters
/// at the end. Two runs fed the same input give the same hash, so a recorded run can be checked.
/// </summary>
public sealed class RunHash : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _buffer = new byte[7 * 4 + 8];

    public long FramesWithCar { get; private set; }

    /// <summary>Folds in the player car's position and rotation, when a car drives in the scene.</summary>
    public void AddFrame(GameEngine engine)
    {
        var car = engine.FindObjectOfType<CarController>();
        if (car is null) return;
        var t = car.Transform;
        var p = t.Position;
        var r = t.Rotation;
        var span = _buffer.AsSpan();
        BinaryPrimitives.WriteInt64LittleEndian(span, engine.Clock.FrameCount);
        float[] values = [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(span[(8 + i * 4)..], values[i]);
        _hash.AppendData(_buffer);
        FramesWithCar++;
    }

    /// <summary>The counters that end a run: the mission controller's tallies, its payout and the clock.</summary>
    public static string Counters(GameEngine engine)
    {
        var m = LevelManager.Find(engine);
        if (m is null) return "no mission";
        var clock = m._timerCounter.IsAlive() ? m._timerCounter!.currentLevelTime : 0f;
        return FormattableString.Invariant(
            $"checkpoints {m._collectedCheckpoints} cars {m._collectedCars} bricks {m._collectedBricks} diamonds {m._collectedDiamondsPerSession} last {m._raceLastCheckpoint} coins {m.totalCoins} time {clock:R}");
    }

    /// <summary>The hash so far with the end counters, as 16 hex digits.</summary>
    public string Finish(GameEngine engine)
    {
        _hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Counters(engine)));
        return Convert.ToHexString(_hash.GetHashAndReset())[..16].ToLowerInvariant();
    }

    public void Dispose() => _hash.Dispose();
}
