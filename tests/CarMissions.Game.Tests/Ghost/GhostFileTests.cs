/*
 * Checks how a recorded race run is saved, loaded and played back. Save writes one file per race;
 * Load verifies it and returns null when it is absent or broken, and a broken file is also renamed
 * and logged. Each test case has its own temporary folder and log.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class GhostFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ghost-file-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Three poses at 0.05 seconds span only 0.1 seconds although the finish time is 21.5, so
    /// loading must not tie the pose count to the finish time.
    /// </summary>
    private static GhostRun Sample(int race = 4) => new(race, 7, 0.05f, 21.5f, [4.25f, 11.5f, 21.5f],
    [
        new GhostPose(new Vector3(1, 2, 3), Quaternion.Identity),
        new GhostPose(new Vector3(1.5f, 2, 4), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0)),
        new GhostPose(new Vector3(2, 2.5f, 6), Quaternion.CreateFromYawPitchRoll(0.6f, 0.1f, 0)),
    ]);

    [Fact]
    public void A_saved_run_reads_back_the_same()
    {
        var run = Sample();
        Assert.True(GhostFile.Save(_dir, run, _log));
        var back = GhostFile.Load(_dir, 4, _log);
        Assert.NotNull(back);
        Assert.Equal((run.Race, run.CarId, run.SampleSeconds, run.FinishTime), (back.Race, back.CarId, back.SampleSeconds, back.FinishTime));
        Assert.Equal(run.CheckpointTimes, back.CheckpointTimes);
        Assert.Equal(run.Poses, back.Poses);
        // A race without a file also gives null, but nothing may be moved aside for it.
        Assert.Null(GhostFile.Load(_dir, 5, _log));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, GhostFile.Folder), "*.broken-*"));
    }

    /// <summary>Damage that keeps the checksum honest, so the later checks are what rejects it.</summary>
    private static byte[] Resealed(byte[] bytes, int offset, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset), value);
        // The last 32 bytes are the SHA-256 of everything before them, so the hash must be
        // computed after the value is changed.
        SHA256.HashData(bytes.AsSpan(0, bytes.Length - 32), bytes.AsSpan(bytes.Length - 32));
        return bytes;
    }

    /// <summary>
    /// The first two rows and the empty one leave the checksum wrong; the others are resealed. The
    /// version sits at byte 4 and the race at byte 8. The pose count sits at byte 40, after 4
    /// bytes, six 4-byte fields and three checkpoint times.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "one flipped bit in a pose", b => { b[^40] ^= 1; return b; } },
        { "cut short", b => b[..^10] },
        { "empty", _ => [] },
        { "another version", b => Resealed(b, 4, GhostFile.Version + 1) },
        { "another race's file", b => Resealed(b, 8, 9) },
        { "a pose count past the end", b => Resealed(b, 4 + 6 * 4 + 3 * 4, 5000) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_broken_file_is_moved_aside_and_the_race_runs_without_it(string why, Func<byte[], byte[]> damage)
    {
        var path = GhostFile.PathFor(_dir, 4);
        // Save has not run here, so the folder must be created before the damaged bytes are
        // written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, damage(GhostFile.Encode(Sample())));

        Assert.True(GhostFile.Load(_dir, 4, _log) is null, why);
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "race4.ghost.broken-*"));
        Assert.Contains(_log.Lines, l => l.StartsWith("Ghost of race 4 is broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pose_between_two_samples_is_blended_and_ends_hold_still()
    {
        var run = Sample();
        // 0.025 is halfway through the first 0.05 second step, so X goes from 1 to 1.25 and Z from
        // 3 to 3.5.
        Assert.Equal(new Vector3(1.25f, 2, 3.5f), run.PoseAt(0.025f).Position);
        Assert.Equal(run.Poses[0], run.PoseAt(-1));
        Assert.Equal(run.Poses[^1], run.PoseAt(99));
    }
}
