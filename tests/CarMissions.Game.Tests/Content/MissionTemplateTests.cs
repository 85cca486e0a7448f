/*
 * Installs the mission content into an engine and checks that the parsed data and the templates
 * spawned from it agree. The constructor opens an empty scene before installing, and the tests
 * then read the resulting set or load templates from the same engine. xUnit builds a new instance
 * for each test case, so pieces spawned by one case cannot be found by another.
 */
using System.Numerics;
using CarMissions.Engine;

namespace CarMissions.Game.Tests.Content;

public sealed class MissionTemplateTests : IDisposable
{
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly ContentSet _set;

    public MissionTemplateTests()
    {
        _engine.NewEmptyScene();
        _set = MissionContent.Install(_engine, ContentFolder.Path)!;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Yields 20 challenges, 18 races and the diamond map, 39 cases in all. Level and race numbers
    /// start at 1, and the member is static because xUnit reads it before any test instance exists.
    /// </summary>
    public static TheoryData<string> Paths()
    {
        var data = new TheoryData<string>();
        for (var n = 1; n <= 20; n++) data.Add(MissionContent.LevelPath + n);
        for (var n = 1; n <= 18; n++) data.Add(MissionContent.RacePath + n);
        data.Add(MissionContent.DiamondsPath);
        return data;
    }

    [Fact]
    public void Every_file_loads_and_fits_the_town()
    {
        // Installation already ran in the constructor, so whatever it logged about a content path
        // is present here.
        Assert.DoesNotContain(_engine.Log.Lines, l => l.Contains("content/", StringComparison.Ordinal));
        Assert.Equal(20, _set.Challenges.Count);
        Assert.Equal(18, _set.Races.Count);
        var problems = ContentCheck.Run(ContentFolder.Path).Problems;
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Template_spawns_one_content_root_with_its_pieces_in_order(string path)
    {
        var root = _engine.Templates.Load(path)!.Spawn(_engine);
        // One frame lets the start hooks run before the pieces are inspected.
        _engine.RunFrames(1);

        // Inactive components are included, so a second mission root fails the test even if it is
        // switched off.
        var roots = root.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c is Level or Race or DiamondMission).ToList();
        Assert.Single(roots);
        Assert.Same(root, roots[0].SceneObject);
        var start = root.FindChild("StartPoint");
        Assert.NotNull(start);
        Assert.Same(root, start!.Transform.Parent!.SceneObject);

        // A diamond map has no gates and gets an empty array; its branch returns before the gate
        // checks, which demand at least one.
        Checkpoint[] gates = roots[0] switch
        {
            Level l => l.checkPoints,
            Race r => r.checkPoints,
            _ => [],
        };
        if (roots[0] is DiamondMission dm)
        {
            Assert.Equal(25, dm.diamonds.Length);
            Assert.All(dm.diamonds, d => Assert.True(d.IsAlive()));
            Assert.Equal(25, dm.diamonds.Select(d => d.SceneObject.Name).Distinct().Count());
            // Names are compared in array order, so diamonds[3] must be the object called
            // Diamond3.
            Assert.Equal(dm.diamonds.Select((_, i) => $"Diamond{i}"), dm.diamonds.Select(d => d.SceneObject.Name));
            return;
        }
        Assert.NotEmpty(gates);
        Assert.True(gates[^1].isLast);
        // With a single gate this slice is empty, and only the check on the final gate applies.
        Assert.All(gates[..^1], g => Assert.False(g.isLast));
        Assert.Equal(gates.Select((_, i) => $"Checkpoint{i}"), gates.Select(g => g.SceneObject.Name));
        Assert.All(gates, g => Assert.Contains(g.SceneObject.GetComponentsInChildren<MeshRenderer>(true), m => m.Emissive));

        if (roots[0] is Level level)
        {
            var data = _set.Challenges.Single(c => MissionContent.LevelPath + c.Number == path);
            Assert.Equal(data.ParkedCars.Count, level.sceneCars.Length);
            // One brick entry describes a layout that expands to several bricks, so the expanded
            // sizes are summed instead of counting the entries.
            Assert.Equal(data.Bricks.Sum(b => BrickLayout.Expand(b).Count), level.bricks.Length);
            Assert.All(level.bricks, b => Assert.Equal(BodyKind.Dynamic, b.SceneObject.GetComponent<Rigidbody>()!.Kind));
            Assert.All(level.sceneCars, c => Assert.NotNull(c.SceneObject.GetComponent<Rigidbody>()));
            Assert.True(Vector3.Distance(data.Start.Position, start.Transform.Position) < 0.01f);
        }
    }

    [Fact]
    public void Town_keeps_its_object_count_sensible()
    {
        var root = _engine.Templates.Load(MissionContent.DiamondsPath)!.Spawn(_engine);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(true).Count();
        Assert.InRange(renderers, 1500, 5000);
    }

    [Fact]
    public void Harder_challenges_ask_for_more()
    {
        var first = _set.Challenges[0];
        var last = _set.Challenges[^1];
        Assert.True(first.Checkpoints.Count <= 3);
        Assert.True(last.Checkpoints.Count >= 3 * first.Checkpoints.Count);
        Assert.True(last.ParkedCars.Count > first.ParkedCars.Count && last.Bricks.Count > first.Bricks.Count);
        // Gates are compared by X and Z rounded to whole units, so layouts that differ only in
        // height or by a fraction can count as duplicates.
        var layouts = _set.Challenges.Select(c => string.Join(";", c.Checkpoints.Select(g => $"{g.Position.X:0},{g.Position.Z:0}"))).ToList();
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void Race_lengths_follow_their_first_place_times()
    {
        // Indexed by race number minus one. Race 1 has 20.75 seconds, so its length must lie
        // between 249 (12 times 20.75) and 456.5 (22 times 20.75).
        float[] first = [20.75f, 23.6f, 39.2f, 54.6f, 45.2f, 50.35f, 52.275f, 47.2f, 55.2f, 45.2f, 46.2f, 55.2f, 53.6f, 62.4f, 51.2f, 44.4f, 45.12f, 64.2f];
        foreach (var r in _set.Races)
        {
            // A first place at 120-160 km/h top speed averages some 12-22 m/s through the town's corners.
            Assert.InRange(r.Length / first[r.Number - 1], 12f, 22f);
        }
        Assert.Equal(18, _set.Races.Select(r => string.Join(";", r.Path)).Distinct().Count());
    }
}
