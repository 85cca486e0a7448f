using System.CommandLine;
using CarMissions.Game;

namespace CarMissions.App;

/// <summary>`--check-content [DIR]`: runs every content check on a folder for content authors, with no window and no data folder.</summary>
internal static class ContentLint
{
    public static Option<string?> CreateOption() => new("--check-content")
    {
        Description = "Check a content folder (default: the shipped one), print each problem as file: field: problem, exit 1 if any",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>The folder to check, or null when the flag is not given.</summary>
    public static string? Folder(ParseResult parse, Option<string?> option) =>
        parse.GetResult(option) is null ? null : parse.GetValue(option) ?? MissionContent.DefaultDirectory;

    public static int Run(string folder, TextWriter stdout)
    {
        var report = ContentCheck.Run(folder);
        foreach (var p in report.Problems) stdout.WriteLine(p);
        if (report.Problems.Count > 0) return 1;
        stdout.WriteLine(report.Summary);
        return 0;
    }
}
