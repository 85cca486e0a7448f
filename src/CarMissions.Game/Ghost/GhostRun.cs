using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using CarMissions.Engine;
using CarMissions.Engine.Hosting;

namespace CarMissions.Game;

/// <summary>One pose of a recorded run.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The best finished run of one race: the car's pose at a fixed step of mission clock, the mission
/// clock at each checkpoint and at the finish, and the car it was driven with.
/// </summary>
public sealed record GhostRun(int Race, int CarId, float SampleSeconds, float FinishTime, float[] CheckpointTimes, GhostPose[] Poses)
{
    /// <summary>The pose at <paramref name="time"/> seconds of mission clock, between the two nearest samples.</summary>
    public GhostPose PoseAt(float time)
    {
        if (Poses.Length == 0) return default;
        var at = Math.Max(0, time) / SampleSeconds;
        var i = (int)MathF.Floor(at);
        if (i >= Poses.Length - 1) return Poses[^1];
        var t = at - i;
        var a = Poses[i];
        var b = Poses[i + 1];
        return new GhostPose(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}

/// <summary>
/// Ghost files: one per race in the data folder's "ghosts" folder, a version and a SHA-256 of the
/// contents at the end. A file that fails any check is moved aside, and the race runs without it.
/// </summary>
public static class GhostFile
{
    public const int Version = 1;
    public const string Folder = "ghosts";
    private static readonly byte[] Magic = "CMGH"u8.ToArray();
    private const int HashBytes = 32;
    // Far more than any race needs (an hour at the recording rate), so a damaged count cannot ask for gigabytes.
    private const int MaxPoses = 72_000;
    private const int MaxCheckpoints = 1000;

    public static string PathFor(string dataDirectory, int race) => Path.Combine(dataDirectory, Folder, "race" + race + ".ghost");

    public static byte[] Encode(GhostRun run)
    {
        var size = Magic.Length + 4 * 4 + 4 * 2 + 4 + run.CheckpointTimes.Length * 4 + 4 + run.Poses.Length * 28 + HashBytes;
        var bytes = new byte[size];
        var w = new Writer(bytes);
        Magic.CopyTo(bytes, 0);
        w.At = Magic.Length;
        w.Int(Version);
        w.Int(run.Race);
        w.Int(run.CarId);
        w.Float(run.SampleSeconds);
        w.Float(run.FinishTime);
        w.Int(run.CheckpointTimes.Length);
        foreach (var t in run.CheckpointTimes) w.Float(t);
        w.Int(run.Poses.Length);
        foreach (var p in run.Poses)
        {
            w.Float(p.Position.X);
            w.Float(p.Position.Y);
            w.Float(p.Position.Z);
            w.Float(p.Rotation.X);
            w.Float(p.Rotation.Y);
            w.Float(p.Rotation.Z);
            w.Float(p.Rotation.W);
        }
        w.Int(0); // room kept for later versions' extra fields
        SHA256.HashData(bytes.AsSpan(0, size - HashBytes), bytes.AsSpan(size - HashBytes));
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, or null and why it cannot be trusted.</summary>
    public static GhostRun? Decode(ReadOnlySpan<byte> bytes, int race, out string? problem)
    {
        problem = null;
        if (bytes.Length < Magic.Length + 4 + HashBytes || !bytes[..Magic.Length].SequenceEqual(Magic)) return Fail("not a ghost file", out problem);
        var body = bytes[..^HashBytes];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[^HashBytes..])) return Fail("checksum does not match", out problem);
        try
        {
            return Read(body, race, out problem);
        }
        catch (InvalidDataException)
        {
            return Fail("ends too soon", out problem);
        }
    }

    private static GhostRun? Read(ReadOnlySpan<byte> body, int race, out string? problem)
    {
        problem = null;
        var r = new Reader(body) { At = Magic.Length };
        var version = r.Int();
        if (version != Version) return Fail("version " + version + " is not " + Version, out problem);
        var fileRace = r.Int();
        if (fileRace != race) return Fail("holds race " + fileRace, out problem);
        var car = r.Int();
        var step = r.Float();
        var finish = r.Float();
        if (!(step > 0 && step <= 1) || !(finish > 0) || !float.IsFinite(finish)) return Fail("bad timing", out problem);
        var cpCount = r.Int();
        if (cpCount is < 0 or > MaxCheckpoints || !r.Has(cpCount * 4 + 4)) return Fail("bad checkpoint count", out problem);
        var cps = new float[cpCount];
        for (var i = 0; i < cpCount; i++) cps[i] = r.Float();
        var poseCount = r.Int();
        if (poseCount is < 1 or > MaxPoses || !r.Has(poseCount * 28 + 4)) return Fail("bad pose count", out problem);
        var poses = new GhostPose[poseCount];
        for (var i = 0; i < poseCount; i++)
        {
            poses[i] = new GhostPose(new Vector3(r.Float(), r.Float(), r.Float()), new Quaternion(r.Float(), r.Float(), r.Float(), r.Float()));
        }
        r.Int();
        if (r.At != body.Length) return Fail("wrong length", out problem);
        if (cps.Any(t => !float.IsFinite(t)) || poses.Any(p => !float.IsFinite(p.Position.X + p.Position.Y + p.Position.Z))) return Fail("bad numbers", out problem);
        return new GhostRun(race, car, step, finish, cps, poses);
    }

    /// <summary>
    /// Reads the stored ghost of a race: null when there is none; a broken one is moved aside as
    /// "race N.ghost.broken-(UTC time)" with a log line, and null.
    /// </summary>
    public static GhostRun? Load(string dataDirectory, int race, DebugLog log, TimeProvider? clock = null)
    {
        var path = PathFor(dataDirectory, race);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning("Ghost of race " + race + " cannot be read: " + ex.Message);
            return null;
        }
        var run = Decode(bytes, race, out var problem);
        if (run is not null) return run;
        var aside = path + ".broken-" + (clock ?? WallClock.System).GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            log.Warning("Ghost of race " + race + " is broken (" + problem + "); moved aside as " + Path.GetFileName(aside));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning("Ghost of race " + race + " is broken (" + problem + ") and cannot be moved aside: " + ex.Message);
        }
        return null;
    }

    /// <summary>Writes a race's ghost through a temporary file, so a crash never leaves half a file.</summary>
    public static bool Save(string dataDirectory, GhostRun run, DebugLog log)
    {
        var path = PathFor(dataDirectory, run.Race);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, Encode(run));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning("Ghost of race " + run.Race + " cannot be written: " + ex.Message);
            return false;
        }
    }

    private static GhostRun? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    private ref struct Writer(Span<byte> bytes)
    {
        private readonly Span<byte> _bytes = bytes;
        public int At;

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_bytes[At..], v);
            At += 4;
        }

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(_bytes[At..], v);
            At += 4;
        }
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        public int At;

        public readonly bool Has(long count) => At + count <= _bytes.Length;

        public int Int()
        {
            if (!Has(4)) throw new InvalidDataException();
            var v = BinaryPrimitives.ReadInt32LittleEndian(_bytes[At..]);
            At += 4;
            return v;
        }

        public float Float()
        {
            if (!Has(4)) throw new InvalidDataException();
            var v = BinaryPrimitives.ReadSingleLittleEndian(_bytes[At..]);
            At += 4;
            return v;
        }
    }
}
