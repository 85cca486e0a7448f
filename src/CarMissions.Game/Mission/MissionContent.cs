using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// The missions' content templates: "Prefubs/Levels/Level" + n, "Prefubs/Levels/Time_" + n
/// (n from 1, <see cref="MissionCounts"/>) and "Prefubs/Levels/diamonds". Each spawn builds the town, one content root on the
/// template's root object, its pieces in order and a child "StartPoint" holding the start pose.
/// </summary>
public static class MissionContent
{
    public const string LevelPath = "Prefubs/Levels/Level";
    public const string RacePath = "Prefubs/Levels/Time_";
    public const string DiamondsPath = "Prefubs/Levels/diamonds";

    /// <summary>The content folder beside the app (the build copies content/ there).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Reads and checks everything; throws the first problem, naming the file and the field.</summary>
    public static ContentSet LoadAll(string contentDir) => ContentLoader.LoadAll(contentDir);

    /// <summary>All problems of the folder, one for each bad file.</summary>
    public static IReadOnlyList<ContentException> Validate(string contentDir)
    {
        ContentLoader.Load(contentDir, out var errors);
        return errors;
    }

    /// <summary>Reads and checks the folder and lays out its town; touches no engine, so any thread may run it.</summary>
    public static ReadContent Read(string contentDir)
    {
        var set = ContentLoader.Load(contentDir, out var errors);
        return new ReadContent(set, set is null ? null : TownLayout.Build(set.Town), errors, contentDir);
    }

    /// <summary>
    /// Reads the folder and registers the 39 templates. A file with a problem is logged as an error
    /// and its template is left out, so the rest of the game still runs.
    /// </summary>
    public static ContentSet? Install(GameEngine engine, string contentDir) => Install(engine, Read(contentDir));

    /// <summary>Registers what <see cref="Read"/> found, logging each problem.</summary>
    public static ContentSet? Install(GameEngine engine, ReadContent read)
    {
        foreach (var e in read.Errors) engine.Log.Error(e.Message);
        if (read is not { Set: { } set, Town: { } town }) return null;
        foreach (var c in set.Challenges) engine.Templates.Register(LevelPath + c.Number, root => BuildChallenge(root, town, c));
        foreach (var r in set.Races) engine.Templates.Register(RacePath + r.Number, root => BuildRace(root, town, r));
        engine.Templates.Register(DiamondsPath, root => BuildDiamonds(root, town, set.DiamondMap));
        engine.Services.Set(new InstalledContent(set, town, read.Directory));
        return set;
    }

    public static void BuildChallenge(SceneObject root, TownModel town, ChallengeData c)
    {
        var level = root.AddComponent(new Level());
        TownBuilder.Build(root, town);
        level.checkPoints = Gates(root, c.Checkpoints);
        var carsObj = root.CreateChild("SceneCars");
        level.sceneCars = c.ParkedCars.Select((p, i) => PieceBuilder.ParkedCar(carsObj, $"SceneCar{i}", p)).ToArray();
        var bricksObj = root.CreateChild("Bricks");
        var bricks = new List<Brick>();
        foreach (var g in c.Bricks) bricks.AddRange(PieceBuilder.Bricks(bricksObj, "Brick", g, bricks.Count, out _));
        level.bricks = bricks.ToArray();
        PieceBuilder.Props(root, town, c.Props);
        PieceBuilder.StartPoint(root, c.Start);
    }

    public static void BuildRace(SceneObject root, TownModel town, RaceData r)
    {
        var race = root.AddComponent(new Race());
        TownBuilder.Build(root, town);
        race.checkPoints = Gates(root, r.Checkpoints);
        PieceBuilder.Props(root, town, r.Barriers);
        PieceBuilder.StartPoint(root, r.Start);
    }

    public static void BuildDiamonds(SceneObject root, TownModel town, DiamondMapData d)
    {
        var mission = root.AddComponent(new DiamondMission());
        TownBuilder.Build(root, town);
        var holder = root.CreateChild("Diamonds");
        mission.diamonds = d.Diamonds.Select((p, i) => PieceBuilder.Diamond(holder, $"Diamond{i}", p)).ToArray();
        PieceBuilder.StartPoint(root, d.Start);
    }

    private static Checkpoint[] Gates(SceneObject root, IReadOnlyList<CheckpointData> gates)
    {
        var holder = root.CreateChild("Checkpoints");
        return gates.Select((g, i) => PieceBuilder.Checkpoint(holder, $"Checkpoint{i}", g, i == gates.Count - 1)).ToArray();
    }
}
