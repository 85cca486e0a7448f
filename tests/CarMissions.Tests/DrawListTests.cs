/*
 * Tests the draw-list file format in memory-built frames and then in a real window run. The first
 * test writes meshes and frames with DrawListWriter, reads them back with DrawListReader, and
 * repeats the reading on a shortened file. The second starts the app with a frame log and a
 * draw-list recording, checks the timing columns, and walks the recording to see that each mesh
 * comes before the frames that use it. The reader fills the same frame object again on each read,
 * so a frame must be checked before the next Read.
 */
using System.Globalization;
using System.Numerics;
using CarMissions.Engine.Hosting;

namespace CarMissions.Tests;

/// <summary>The window's frame log and draw-list recording, which the benchmark's bare replay reads back.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("drawlists-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The seed goes into the first and last elements, so matrices with different seeds differ and
    /// a mix-up between frames or items shows.
    /// </summary>
    private static Matrix4x4 M(float seed) => new(seed, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, seed + 1);

    private static DrawBatch Batch(int mesh, int count, float seed) =>
        // Longer than its count, as the renderer's reused arrays are: only the counted items belong to the frame.
        new() { Mesh = mesh, Count = count, Items = [.. Enumerable.Range(0, count + 3).Select(i => M(seed + i))] };

    [Fact]
    public void A_recording_reads_back_as_written_and_a_cut_short_one_ends_where_it_was_cut()
    {
        // The ü takes two bytes in UTF-8, so a text length counted in characters instead of bytes
        // would spoil what follows it.
        var header = new DrawListHeader(1280, 720, false, "vertex src", "fragment ü src", "depth vertex", "depth src", "static vertex", "static depth");
        var cube = new DrawMesh { Id = 0, Positions = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)], Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ], Indices = [0, 1, 2] };
        // Twelve colour values make four for each of the three vertices. The cube has none, so
        // both kinds of mesh are covered.
        var chunk = new DrawMesh { Id = 1, Merged = true, Positions = [new(-1, 0, 0), new(0, 1, 0), new(0, 0, 1)], Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], Colors = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], Indices = [2, 1, 0] };
        var frames = new List<DrawFrame>();
        for (var i = 0; i < 3; i++)
        {
            var f = new DrawFrame
            {
                ViewProj = M(i), LightViewProj = M(10 + i), SunDirection = new(0, -1, i), SunColor = new(1, 0.5f, i), Ambient = new(0.2f, 0.3f, i),
                FogColor = new(0.6f, 0.7f, i), FogRange = new(80 + i, 230), ViewPosition = new(i, 2, 3), ShadowSize = i == 1 ? 0 : 1024, Sky = 0xFFEBC496u + (uint)i,
                StaticShadowRedrawn = i == 0,
            };
            // The middle frame has shadow size 0 and no shadow lists. Coming after a frame that
            // has them, it shows whether the reader clears its reused lists.
            if (i != 1)
            {
                f.ShadowBatches.Add(Batch(0, 2 + i, 100 * i));
                f.ShadowChunks.Add(new(1, 3));
            }
            // The second chunk has a count of 0, and must come back as written rather than be
            // dropped.
            f.ViewChunks.AddRange([new(1, 3), new(1, 0)]);
            f.Opaque.Add(Batch(0, 1 + i, 200 * i));
            // Just the last frame has a transparent batch, so the empty list is covered by the
            // other two.
            if (i == 2) f.Transparent.Add(Batch(0, 5, 300));
            frames.Add(f);
        }
        var path = Path.Combine(_dir, "draws.cmdl");
        // Leaving this block disposes the writer, which has to happen before the file is read to
        // its end mark. Frame 0 already refers to mesh 1, which is written after it, so the format
        // itself must not insist that meshes come first.
        using (var w = new DrawListWriter(File.Create(path), header))
        {
            w.WriteMesh(cube);
            w.WriteFrame(frames[0]);
            w.WriteMesh(chunk);
            w.WriteFrame(frames[1]);
            w.WriteFrame(frames[2]);
        }

        using (var r = new DrawListReader(File.OpenRead(path)))
        {
            Assert.Equal(header, r.Header);
            Assert.Equal(DrawListReader.Item.Mesh, r.Read());
            AssertMesh(cube, r.Mesh!);
            Assert.Equal(DrawListReader.Item.Frame, r.Read());
            AssertFrame(frames[0], r.Frame);
            Assert.Equal(DrawListReader.Item.Mesh, r.Read());
            AssertMesh(chunk, r.Mesh!);
            // The reader reuses its frame: a later frame must not keep an earlier one's lists.
            Assert.Equal(DrawListReader.Item.Frame, r.Read());
            AssertFrame(frames[1], r.Frame);
            Assert.Equal(DrawListReader.Item.Frame, r.Read());
            AssertFrame(frames[2], r.Frame);
            Assert.Equal(DrawListReader.Item.End, r.Read());
        }

        // A game killed mid-run leaves a file without its end mark, cut anywhere.
        var bytes = File.ReadAllBytes(path);
        // Cutting 40 bytes removes the end mark and part of the last frame. The reader must drop
        // that frame whole and report End, giving mesh, frame, mesh, frame, End.
        File.WriteAllBytes(path, bytes[..(bytes.Length - 40)]);
        using (var r = new DrawListReader(File.OpenRead(path)))
        {
            // The loop stops at End or at ten items, so a reader that failed to report the end
            // could not hang the test. Mesh is the default for the still empty list and merely
            // lets the loop start.
            var items = new List<DrawListReader.Item>();
            while (items.Count < 10 && items.LastOrDefault(DrawListReader.Item.Mesh) != DrawListReader.Item.End) items.Add(r.Read());
            Assert.Equal([DrawListReader.Item.Mesh, DrawListReader.Item.Frame, DrawListReader.Item.Mesh, DrawListReader.Item.Frame, DrawListReader.Item.End], items);
        }
    }

    private static void AssertMesh(DrawMesh expected, DrawMesh actual)
    {
        Assert.Equal((expected.Id, expected.Merged), (actual.Id, actual.Merged));
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.Indices, actual.Indices);
    }

    private static void AssertFrame(DrawFrame e, DrawFrame a)
    {
        Assert.Equal((e.ViewProj, e.LightViewProj, e.SunDirection, e.SunColor, e.Ambient, e.FogColor, e.FogRange, e.ViewPosition, e.ShadowSize, e.Sky, e.StaticShadowRedrawn),
            (a.ViewProj, a.LightViewProj, a.SunDirection, a.SunColor, a.Ambient, a.FogColor, a.FogRange, a.ViewPosition, a.ShadowSize, a.Sky, a.StaticShadowRedrawn));
        Assert.Equal(e.ShadowChunks, a.ShadowChunks);
        Assert.Equal(e.ViewChunks, a.ViewChunks);
        foreach (var (eb, ab) in new[] { (e.ShadowBatches, a.ShadowBatches), (e.Opaque, a.Opaque), (e.Transparent, a.Transparent) })
        {
            // Takes the first Count items of each batch, since the expected arrays carry three
            // spare ones. They are joined into text because arrays inside a tuple would be
            // compared by reference, not by content.
            Assert.Equal(eb.Select(b => (b.Mesh, b.Count, string.Join(';', b.Items.Take(b.Count)))), ab.Select(b => (b.Mesh, b.Count, string.Join(';', b.Items.Take(b.Count)))));
        }
    }

    [SkippableFact]
    public void A_window_run_logs_every_frame_split_to_its_whole_and_records_each_frame_drawn_with_its_meshes_first()
    {
        // Without a display the test is reported as skipped and stops here, before the app tries
        // to open a window.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the window test runs under Xvfb in CI");
        var log = Path.Combine(_dir, "frames.csv");
        var draws = Path.Combine(_dir, "draws.cmdl");

        var run = AppRunner.Run(_dir, "--mission", "race:1", "--autopilot", "--frames", "30", "--frame-log", log, "--draw-lists", draws);

        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = File.ReadAllLines(log);
        // The prefix "# peakBytes " is 12 characters long, so l[12..] is the number. The shift
        // binds tighter than the comparison: the peak must exceed 50 << 20, or 52,428,800 bytes.
        Assert.Contains(lines, l => l.StartsWith("# peakBytes ", StringComparison.Ordinal) && long.Parse(l[12..], CultureInfo.InvariantCulture) > 50 << 20);
        // Skips the lines above the column header and then the header itself. The rest must be
        // purely numeric, or double.Parse throws.
        var rows = lines.SkipWhile(l => !l.StartsWith("frame,", StringComparison.Ordinal)).Skip(1)
            .Select(l => l.Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray()).ToList();
        // The last frame has no next frame to end it.
        Assert.Equal(29, rows.Count);
        // Column 8 holds the frame time less the recording, and the six parts are summed against
        // it with a tolerance of 1 either way. Column 5 is not part of that sum.
        foreach (var r in rows)
        {
            // input + logic + physics + build + drawing + UI is the frame less the recording, to the log's rounding.
            Assert.InRange(r[1] + r[2] + r[3] + r[4] + r[6] + r[7] - r[8], -1, 1);
            Assert.True(r[4] > 0 && r[6] > 0 && r[7] > 0, string.Join(',', r));
        }
        // Physics is asked for in at least one row, not in each, so a frame may pass without a
        // physics step.
        Assert.Contains(rows, r => r[3] > 0);

        var defined = new Dictionary<int, DrawMesh>();
        var frames = 0;
        var redrawn = new List<bool>();
        var instances = 0;
        using var reader = new DrawListReader(File.OpenRead(draws));
        Assert.Equal((1280, 720), (reader.Header.Width, reader.Header.Height));
        for (var item = reader.Read(); item != DrawListReader.Item.End; item = reader.Read())
        {
            if (item == DrawListReader.Item.Mesh)
            {
                // TryAdd fails if a mesh id is recorded twice. The dictionary keeps the reader's
                // own mesh object, so this relies on the reader giving a new one for each mesh,
                // unlike its frame.
                Assert.True(defined.TryAdd(reader.Mesh!.Id, reader.Mesh));
                continue;
            }
            frames++;
            var f = reader.Frame;
            var used = f.Opaque.Concat(f.Transparent).Concat(f.ShadowBatches).Select(b => b.Mesh);
            // Looking up an id throws if its mesh was not recorded earlier, which is how "meshes
            // first" is tested. Batches must use unmerged meshes, chunks merged ones.
            Assert.All(used, id => Assert.False(defined[id].Merged));
            // Chunks are drawn by the static shaders from part of their own indices.
            Assert.All(f.ViewChunks.Concat(f.ShadowChunks), c => Assert.True(defined[c.Mesh].Merged && c.IndexCount > 0 && c.IndexCount <= defined[c.Mesh].Indices.Length, $"{c}"));
            // Plain values are copied out here because the next Read overwrites the frame.
            redrawn.Add(f.StaticShadowRedrawn);
            instances += f.Opaque.Sum(b => b.Count);
            Assert.True(f.ViewChunks.Count > 0 && f.ShadowSize > 0, $"frame {frames}: {f.ViewChunks.Count} town chunks, shadow map {f.ShadowSize}");
        }
        // One more than the rows of the frame log, as the last frame is recorded although its time
        // is not logged.
        Assert.Equal(30, frames);
        // The first frame draws the town's shadow; a car driving for half a second keeps reusing it on most frames.
        Assert.True(redrawn[0], "first frame");
        // At least one redraw and at most 10 in the 30 frames.
        Assert.InRange(redrawn.Count(r => r), 1, 10);
        // An average of more than five opaque instances a frame, 150 in all, so a recording of
        // nearly empty frames fails.
        Assert.True(instances > 30 * 5, $"{instances} instances in 30 frames");
    }
}
