namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    private string? _captureTo;
    private bool _captureOk;

    /// <summary>
    /// Writes the last frame as PNG. The frame is drawn once more and read back before it is
    /// shown, since a swapped-out back buffer holds nothing reliable.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastEngine is null || _disposed) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Screenshot folder for {path} cannot be made: {ex.Message}");
            return false;
        }
        _captureTo = path;
        _captureOk = false;
        Render(_lastEngine);
        return _captureOk;
    }
}
