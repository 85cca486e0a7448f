using System.Diagnostics;

namespace CarMissions.Tests;

/// <summary>
/// The game's folders depend on each other one way only (tools/folder-cycles.py finds the cycles), and
/// each test folder is named after the source folder it tests.
/// </summary>
public sealed class FolderLayoutTests
{
    private static string RepoRoot => RepoPaths.Root;

    private static async Task<(int ExitCode, string Output)> FolderCycles(string root)
    {
        var psi = new ProcessStartInfo("python3", [Path.Combine(RepoRoot, "tools", "folder-cycles.py"), root])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("python3 is needed for the folder check");
        var stderr = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(1)).Token);
        return (p.ExitCode, output + await stderr);
    }

    [Fact]
    public async Task The_game_folders_refer_to_each_other_without_cycles()
    {
        var (exit, output) = await FolderCycles(Path.Combine(RepoRoot, "src", "CarMissions.Game"));

        Assert.True(exit == 0, output);
    }

    public static TheoryData<string, string[], bool> Layouts => new()
    {
        // Two folders naming each other's types.
        { "mutual types", ["A/Foo.cs:class Foo { Bar? b; }", "B/Bar.cs:class Bar { Foo? f; }"], true },
        // Three folders in a ring, no pair mutual.
        { "ring", ["A/Foo.cs:class Foo { Bar? b; }", "B/Bar.cs:class Bar { Baz? z; }", "C/Baz.cs:class Baz { Foo? f; }"], true },
        // A type used only inside an interpolated string's hole is still used.
        { "interpolation hole", ["A/Foo.cs:class Foo { Bar? b; }", "B/Bar.cs:class Bar { string S => $\"x{new Foo()}\"; }"], true },
        // A property named after its type still names the type.
        { "property named like its type", ["A/Foo.cs:class Foo { Bar? b; }", "B/Bar.cs:class Bar { public Foo Foo { get; } = new(); }"], true },
        // A member of another type in the same file does not hide the type.
        { "member of a neighbour type", ["A/Foo.cs:class Foo { Setup? s; }",
            "B/Setup.cs:record Options(bool Foo = false);\nstatic class Setup { static bool M() => Foo.Enabled; }"], true },
        // Uses that name no type of the other folder where they stand: a spread and an extension method.
        { "spread", ["A/Foo.cs:class Foo { int[] M() => [.. Bar.All]; }", "B/Bar.cs:class Bar { Foo? f; public static int[] All = []; }"], true },
        { "extension method", ["A/Foo.cs:class Foo { void M(object o) => o.Show(); }", "B/Bar.cs:class Bar { Foo? f; }",
            "B/Refs.cs:static class Refs { public static void Show(this object o) { } }"], true },
        { "partial type across folders", ["A/Foo.cs:partial class Foo { }", "B/Foo.Part.cs:partial class Foo { }"], true },
        // A constant, an enum member, a property or an argument named like a type is not a use of it;
        // nor are comments and strings.
        { "names like types", [
            "A/Foo.cs:class Foo { int k = Keys.Foo; Kind kind; }",
            "B/Keys.cs:static class Keys { public const int Foo = 0; }",
            "B/Kind.cs:enum Kind { Foo, Other = 2 }",
            "B/Use.cs:class Use { int x = Keys.Foo; Kind y = Kind.Foo; void M() => Keys.Make(Foo: 1); }",
            "B/Holder.cs:class Holder { public int Foo { get; set; } int Twice => Foo * 2; void M() { Foo = 1; N(Foo: 2); } void N(int Foo) { } }",
            "B/Text.cs:class Text { // Foo\n /* Foo */ string s = \"Foo\"; string t = $\"{s} Foo\"; char c = 'F'; }",
        ], false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public async Task The_folder_check_reports_real_cycles_only(string name, string[] files, bool cycle)
    {
        var root = Path.Combine(Path.GetTempPath(), "folder-cycles-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            foreach (var file in files)
            {
                var split = file.IndexOf(':', StringComparison.Ordinal);
                var path = Path.Combine(root, file[..split]);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "namespace Fixture;\n" + file[(split + 1)..]);
            }

            var (exit, output) = await FolderCycles(root);

            Assert.True(exit == (cycle ? 1 : 0), $"{name}: exit {exit}\n{output}");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("CarMissions.Engine")]
    [InlineData("CarMissions.Vehicles")]
    [InlineData("CarMissions.Sdk")]
    [InlineData("CarMissions.Game")]
    public void Each_test_folder_is_named_after_a_source_folder(string project)
    {
        var tests = Path.Combine(RepoRoot, "tests", project + ".Tests");
        var source = Path.Combine(RepoRoot, "src", project);
        var strays = Directory.EnumerateDirectories(tests, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(tests, d).Replace('\\', '/'))
            .Where(d => d.Split('/')[0] is not ("bin" or "obj"))
            .Where(d => Directory.EnumerateFiles(Path.Combine(tests, d), "*.cs", SearchOption.AllDirectories).Any())
            .Where(d => !Directory.Exists(Path.Combine(source, d)))
            .ToList();

        Assert.True(strays.Count == 0, $"test folders without a source folder in src/{project}: {string.Join(", ", strays)}");
    }
}
