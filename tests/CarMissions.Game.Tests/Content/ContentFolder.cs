/*
 * Finds the repository's content folder for the tests and makes throwaway copies of it. The search
 * runs once, when the class is first used, and Copy reads from the folder found; the caller has to
 * delete the copy.
 */
namespace CarMissions.Game.Tests.Content;

/// <summary>The repository's content folder, found upwards from the test binaries.</summary>
internal static class ContentFolder
{
    /// <summary>
    /// Set in the static initializer, so a failed search reaches the test as a
    /// TypeInitializationException around the DirectoryNotFoundException.
    /// </summary>
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            // A folder named "content" counts only if it holds town.json, so an unrelated one on
            // the way up is passed over.
            if (File.Exists(System.IO.Path.Combine(candidate, "town.json"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/town.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of the content folder, named "content", that a test may break.</summary>
    public static string Copy()
    {
        var target = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cm-content-" + Guid.NewGuid().ToString("N"), "content");
        foreach (var file in Directory.EnumerateFiles(Path, "*.json", SearchOption.AllDirectories))
        {
            var rel = System.IO.Path.GetRelativePath(Path, file);
            var dest = System.IO.Path.Combine(target, rel);
            // The relative path keeps subfolders such as levels and races, and File.Copy does not
            // create missing folders.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
        return target;
    }
}
