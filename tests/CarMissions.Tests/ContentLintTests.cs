/*
 * Runs the app's content check on the shipped files and on copies broken in a known way, and
 * compares the printed problems. Each broken case copies the content folder to a temporary one,
 * edits one or two JSON files there, and passes that folder to the app. The case names in Breaks
 * are also the keys of the switch that makes the edit, so the two must be changed together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CarMissions.Tests;

public sealed class ContentLintTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lint-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A copy of the shipped content folder, still named "content", that a test may break.</summary>
    private string CopyContent()
    {
        var target = Path.Combine(_root, "content");
        foreach (var file in Directory.EnumerateFiles(Shipped, "*.json", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the content folder, because the expected messages name
            // paths such as content/levels/level3.json.
            var dest = Path.Combine(target, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }

    private static void Edit(string path, Action<JsonNode> change)
    {
        // Comments are skipped since JsonNode.Parse rejects them by default. The file is written
        // back without them, which does not matter in a throwaway copy.
        var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        change(doc);
        File.WriteAllText(path, doc.ToJsonString());
    }

    /// <summary>
    /// Pairs the name of a change with the exact lines the check should print. A name with no
    /// matching case would leave the content whole, and the test would then fail on the exit code.
    /// </summary>
    public static TheoryData<string, string[]> Breaks() => new()
    {
        { "level 3 loses a gate's position", ["content/levels/level3.json: checkpoints[2].position: missing"] },
        { "a gate of level 2 stands in a park", ["content/levels/level2.json: checkpoints[0].position: not on or near a road"] },
        { "a parked car of level 6 stands in a building", ["content/levels/level6.json: parkedCars[1].position: inside a building of Block1_2 at (-127.4, -26.2)"] },
        { "a car weighs less than nothing", ["content/cars.json: cars[2].tuning.mass: -1 is outside 300 to 10000"] },
        { "the cars file is an array", ["content/cars.json: must be an object"] },
        {
            "two files break at once",
            ["content/levels/level3.json: checkpoints[2].position: missing", "content/cars.json: cars[2].tuning.mass: -1 is outside 300 to 10000"]
        },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_content_folder_prints_each_problem_with_file_and_field_and_exits_1(string change, string[] expected)
    {
        var content = CopyContent();
        void Level(int n, Action<JsonNode> edit) => Edit(Path.Combine(content, "levels", $"level{n}.json"), edit);
        void Cars(Action<JsonNode> edit) => Edit(Path.Combine(content, "cars.json"), edit);
        switch (change)
        {
            // Indexes count from zero, so this is the third gate, and the message names it as
            // checkpoints[2].
            case "level 3 loses a gate's position": Level(3, d => d["checkpoints"]![2]!.AsObject().Remove("position")); break;
            case "a gate of level 2 stands in a park": Level(2, d => d["checkpoints"]![0]!["position"] = new JsonArray(200, 0.14, 200)); break;
            // The message expected for this case gives the point (-127.4, -26.2), not the position
            // set here.
            case "a parked car of level 6 stands in a building": Level(6, d => d["parkedCars"]![1]!["position"] = new JsonArray(-135, 0.14, -20)); break;
            case "a car weighs less than nothing": Cars(d => d["cars"]![2]!["tuning"]!["mass"] = -1); break;
            // Written directly instead of through Edit, which changes a document in place and
            // cannot replace its root. The text is valid JSON, so it is the kind of root that must
            // be refused.
            case "the cars file is an array": File.WriteAllText(Path.Combine(content, "cars.json"), "[]"); break;
            case "two files break at once":
                Level(3, d => d["checkpoints"]![2]!.AsObject().Remove("position"));
                Cars(d => d["cars"]![2]!["tuning"]!["mass"] = -1);
                break;
        }
        var data = Path.Combine(_root, "data");

        var r = AppRunner.Run(data, "--check-content", content);

        Assert.Equal(1, r.ExitCode);
        // Compares the whole list in order: an extra problem fails the test, and so does listing
        // the cars file before the level. Trimming also removes the carriage returns of Windows
        // line ends.
        Assert.Equal(expected, r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.False(Directory.Exists(data), "the check must not touch the data folder");
    }

    [Fact]
    public void The_shipped_content_passes_with_a_one_line_summary()
    {
        // No folder follows the flag, so the app checks its own content.
        var r = AppRunner.Run(Path.Combine(_root, "data"), "--check-content");

        Assert.Equal(0, r.ExitCode);
        Assert.Equal("content: no problems in the town, 20 levels, 18 races, the diamond map and 10 cars", r.Stdout.Trim());
        Assert.Equal("", r.Stderr);
    }
}
