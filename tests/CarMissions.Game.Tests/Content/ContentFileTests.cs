/*
 * Checks that faults in the content files are reported by file and field. Each test damages its
 * own temporary copy of the content folder, then runs one of the loading paths: Validate returns
 * the errors, LoadAll throws, and Install logs them and keeps the levels that are sound. The last
 * test takes a file that reads well but puts a car inside a building, which only ContentRules can
 * tell once the town is laid out.
 */
using System.Text.Json.Nodes;

namespace CarMissions.Game.Tests.Content;

public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets a fresh copy and cannot
    /// see another's damage.
    /// </summary>
    private readonly string _dir = ContentFolder.Copy();

    /// <summary>
    /// Deletes the parent, because the copy is a "content" folder inside a uniquely named one that
    /// would otherwise be left behind.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_dir)!, recursive: true);

    /// <summary>
    /// Parses one file of the copy, lets the callback change the tree in place and writes it back.
    /// Comments are skipped because the parser rejects them by default, so the rewritten file no
    /// longer has them.
    /// </summary>
    private void Edit(string relative, Action<JsonNode> change)
    {
        var path = Path.Combine(_dir, relative);
        var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
    }

    /// <summary>
    /// Each row holds the file, the name of the fault and the full expected message. The name must
    /// match a case label in the test below: one without a case would leave the file as it was, and
    /// the test would find no error.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "levels/level3.json", "drop checkpoints[2].position", "content/levels/level3.json: checkpoints[2].position: missing" },
        { "levels/level7.json", "checkpoints[0].size = [1, 5]", "content/levels/level7.json: checkpoints[0].size: must hold 3 numbers" },
        { "levels/level2.json", "parkedCars[0].look.color = red", "content/levels/level2.json: parkedCars[0].look.color: 'red' is not a colour such as \"#rrggbb\"" },
        { "levels/level4.json", "bricks[0].shape = arch", "content/levels/level4.json: bricks[0].shape: 'arch' is not one of Wall, Stack, Pyramid" },
        { "levels/level1.json", "checkpoints = []", "content/levels/level1.json: checkpoints: needs at least one checkpoint" },
        { "races/race5.json", "path[1] = [9, 9]", "content/races/race5.json: path[1]: [9, 9] is not a crossing of the grid" },
        { "diamonds.json", "drop diamonds[24]", "content/diamonds.json: diamonds: must hold exactly 25 diamonds, holds 24" },
        { "levels/level3.json", "start.position = [1e30, 0, 0]", "content/levels/level3.json: start.position: must lie within 5000 m of the centre and -10 to 200 m up" },
        { "levels/level5.json", "20000 checkpoints", "content/levels/level5.json: checkpoints: holds 20000 items, at most 50" },
        { "levels/level4.json", "300 brick walls", "content/levels/level4.json: bricks: holds 300 items, at most 20" },
        { "levels/level6.json", "bricks[0] 30 by 20, 2 walls", "content/levels/level6.json: bricks: makes 1200 bricks, at most 800" },
        { "races/race5.json", "path = [2,1] [5,1] [3,1]", "content/races/race5.json: path[2]: [3, 1] turns back on the road from [2, 1]" },
        { "town.json", "blocks[3].kind = castle", "content/town.json: blocks[3].kind: 'castle' is not one of Downtown, Offices, Shops, Houses, Industrial, Park, Plaza, Lot" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_file_gives_one_error_naming_the_file_and_the_field(string file, string change, string expected)
    {
        Edit(file, doc =>
        {
            switch (change)
            {
                case "drop checkpoints[2].position": doc["checkpoints"]![2]!.AsObject().Remove("position"); break;
                case "checkpoints[0].size = [1, 5]": doc["checkpoints"]![0]!["size"] = new JsonArray(1, 5); break;
                case "parkedCars[0].look.color = red": doc["parkedCars"]![0]!["look"]!["color"] = "red"; break;
                case "bricks[0].shape = arch": doc["bricks"]![0]!["shape"] = "arch"; break;
                case "checkpoints = []": doc["checkpoints"] = new JsonArray(); break;
                case "path[1] = [9, 9]": doc["path"]![1] = new JsonArray(9, 9); break;
                // Index 24 is the last of the 25 diamonds, so 24 remain and the error is about the
                // count, not about an item.
                case "drop diamonds[24]": doc["diamonds"]!.AsArray().RemoveAt(24); break;
                case "blocks[3].kind = castle": doc["blocks"]![3]!["kind"] = "castle"; break;
                // 1e30 is valid JSON and still fits a float, so the range check has to catch it,
                // not the number parser.
                case "start.position = [1e30, 0, 0]": doc["start"]!["position"] = new JsonArray(1e30, 0, 0); break;
                case "20000 checkpoints":
                    // Each item is a deep clone because a JsonNode can have only one parent;
                    // adding the same node twice would throw.
                    doc["checkpoints"] = new JsonArray(Enumerable.Range(0, 20000).Select(_ => (JsonNode?)doc["checkpoints"]![0]!.DeepClone()).ToArray());
                    break;
                case "300 brick walls":
                    // Each wall would make 30 x 20 = 600 bricks, but the one error expected is
                    // about 300 items against a limit of 20, so the item count has to stop the
                    // check before the brick total is reported.
                    doc["bricks"] = new JsonArray(Enumerable.Range(0, 300).Select(_ => (JsonNode?)JsonNode.Parse("{\"shape\": \"Wall\", \"position\": [0, 0, 0], \"heading\": 0, \"columns\": 30, \"rows\": 20}")).ToArray());
                    break;
                case "bricks[0] 30 by 20, 2 walls":
                    // Two walls pass the item limit, but 2 x 600 = 1200 bricks exceed the total of
                    // 800.
                    doc["bricks"] = new JsonArray(Enumerable.Range(0, 2).Select(_ => (JsonNode?)JsonNode.Parse("{\"shape\": \"Wall\", \"position\": [0, 0, 0], \"heading\": 0, \"columns\": 30, \"rows\": 20}")).ToArray());
                    break;
                // The path runs along row 1 from column 2 to 5 and then back to 3, which lies on
                // the stretch just driven.
                case "path = [2,1] [5,1] [3,1]": doc["path"] = new JsonArray(new JsonArray(2, 1), new JsonArray(5, 1), new JsonArray(3, 1)); break;
            }
        });

        var errors = MissionContent.Validate(_dir);

        // One fault must give exactly one error, with no follow-up errors from the same damage.
        // LoadAll must then refuse the same folder by throwing.
        var e = Assert.Single(errors);
        Assert.Equal(expected, e.Message);
        Assert.Throws<ContentException>(() => MissionContent.LoadAll(_dir));
    }

    [Fact]
    public void Bad_json_and_a_missing_file_name_the_file()
    {
        File.WriteAllText(Path.Combine(_dir, "levels", "level9.json"), "{ \"start\": ");
        File.Delete(Path.Combine(_dir, "races", "race18.json"));

        var errors = MissionContent.Validate(_dir).Select(e => e.Message).ToList();

        // Both faults come from one pass, the level before the race, so checking goes on after the
        // first bad file. The JSON error is matched by its start only, which leaves the parser's
        // own wording open.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("content/levels/level9.json: not valid JSON", errors[0]);
        Assert.Equal("content/races/race18.json: file missing", errors[1]);
    }

    [Fact]
    public void A_broken_level_leaves_the_other_templates_installed()
    {
        Edit("levels/level3.json", doc => doc.AsObject().Remove("start"));
        using var engine = new CarMissions.Engine.GameEngine(new CarMissions.Engine.EngineOptions());
        engine.NewEmptyScene();

        MissionContent.Install(engine, _dir);

        // Install does not throw for the broken level: the error goes to the log, the lookup of
        // level 3 gives null and level 4 is still there.
        Assert.Contains(engine.Log.Lines, l => l.Contains("content/levels/level3.json: start: missing", StringComparison.Ordinal));
        Assert.Null(engine.Templates.Load(MissionContent.LevelPath + 3));
        Assert.NotNull(engine.Templates.Load(MissionContent.LevelPath + 4));
    }

    [Fact]
    public void A_piece_inside_a_building_is_named_by_its_file_and_field()
    {
        // Block 1,2 is downtown: its yard edge is lined with buildings.
        Edit("levels/level6.json", doc => doc["parkedCars"]![1]!["position"] = new JsonArray(-135f, 0.14f, -20f));
        var set = MissionContent.LoadAll(_dir);

        // The moved car is well formed, so LoadAll accepted it; whether it hits a building can be
        // told only against the layout built from the town data.
        var problems = ContentRules.Problems(set, TownLayout.Build(set.Town));

        Assert.Contains(problems, p => p.StartsWith("content/levels/level6.json: parkedCars[1].position: inside a building", StringComparison.Ordinal));
    }
}
