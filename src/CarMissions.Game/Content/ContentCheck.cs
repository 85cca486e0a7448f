namespace CarMissions.Game;

/// <summary>What a content check found: every problem as "file: field: problem", and what was read.</summary>
public sealed record ContentReport(IReadOnlyList<string> Problems, string Summary);

/// <summary>
/// Every check a content folder must pass: the loaders' field checks of each file (the missions and
/// cars.json) and, where the town and the missions load, the rules that they fit the town.
/// </summary>
public static class ContentCheck
{
    public static ContentReport Run(string contentDir)
    {
        var shown = ContentLoader.ShownName(contentDir);
        if (!Directory.Exists(contentDir)) return new ContentReport([$"{shown}: folder not found"], "");
        var set = ContentLoader.Load(contentDir, out var errors);
        var cars = ContentLoader.LoadCars(contentDir, errors);
        var problems = errors.Select(e => e.Message).ToList();
        if (set is not null) problems.AddRange(ContentRules.Problems(set, TownLayout.Build(set.Town), shown));
        var summary = set is null || cars is null
            ? ""
            : $"{shown}: no problems in the town, {set.Challenges.Count} levels, {set.Races.Count} races, the diamond map and {cars.Count} cars";
        return new ContentReport(problems, summary);
    }
}
