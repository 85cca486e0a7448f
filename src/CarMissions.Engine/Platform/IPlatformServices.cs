namespace CarMissions.Engine;

/// <summary>What the platform offers the game: opening a URL and telling which platform it is.</summary>
public interface IPlatformServices
{
    bool IsAndroid { get; }

    /// <summary>Opens a URL in the platform's browser; returns false when it was refused.</summary>
    bool OpenUrl(string url);

    /// <summary>Writes the last drawn frame to a PNG file; false when nothing is drawn (headless).</summary>
    bool CaptureScreenshot(string path);
}

/// <summary>The desktop: not Android; URLs open only when they are http or https.</summary>
public sealed class DesktopPlatform : IPlatformServices
{
    private readonly DebugLog _log;

    public DesktopPlatform(DebugLog log) => _log = log;

    public bool IsAndroid => false;

    /// <summary>Set by the window backend; null headless.</summary>
    public Func<string, bool>? ScreenshotWriter { get; set; }

    /// <summary>Set by the window backend; headless hosts record instead.</summary>
    public Action<string>? UrlOpener { get; set; }

    public List<string> OpenedUrls { get; } = [];

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning("Refused to open a link that is not http or https");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    public bool CaptureScreenshot(string path) => ScreenshotWriter?.Invoke(path) ?? false;
}
