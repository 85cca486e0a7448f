namespace CarMissions.Game;

/// <summary>A content file that cannot be used; the message names the file and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string field, string problem)
        : base(field.Length == 0 ? $"{file}: {problem}" : $"{file}: {field}: {problem}")
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file as shown to people, such as "content/levels/level3.json".</summary>
    public string File { get; }

    /// <summary>The field path inside the file, such as "checkpoints[2].position"; empty for the whole file.</summary>
    public string Field { get; }

    public string Problem { get; }
}
