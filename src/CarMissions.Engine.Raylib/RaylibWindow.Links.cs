/*
 * Hands a link to the desktop: Windows picks the program registered for it, while other systems
 * run open or xdg-open with the link as a single argument, so no quoting is needed.
 */
using System.Diagnostics;

namespace CarMissions.Engine.Hosting;

public sealed partial class RaylibWindow
{
    /// <summary>Opens an http(s) link in the desktop's browser without going through a shell.</summary>
    public void OpenUrl(string url)
    {
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            // Disposing releases only the process handle; the browser keeps running.
            using var _ = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open the browser: {ex.Message}");
        }
    }
}
