/*
 * Carries out two requests a game can make of the desktop. Quitting only sets a flag that stays up
 * until CancelQuit lowers it. Opening a page runs in steps: IsWebAddress checks the text, the
 * opener turns the address into start information, and Start launches it. Each step that fails
 * logs a warning and yields false.
 */
using System.Diagnostics;
using Wildshot.Runtime;

namespace Wildshot.Desktop;

/// <summary>Opens web pages with the system's opener (never through a shell) and asks the host to quit.</summary>
internal sealed class DesktopApplication : IApplication
{
    private readonly Log _log;
    /// <summary>
    /// Returns null when the system has no known way to open a page; OpenUrl then refuses.
    /// </summary>
    private readonly Func<string, ProcessStartInfo?> _opener;

    public DesktopApplication(Log log, Func<string, ProcessStartInfo?>? opener = null)
    {
        _log = log;
        _opener = opener ?? SystemOpener;
    }

    public bool QuitRequested { get; private set; }

    /// <summary>Start information handed to the process runner; tests replace the runner.</summary>
    public Action<ProcessStartInfo> Start { get; set; } = info => Process.Start(info)?.Dispose();

    public void Quit() => QuitRequested = true;

    /// <summary>Forgets a quit asked for (random play keeps the game up).</summary>
    public void CancelQuit()
    {
        if (QuitRequested)
            _log.Info("app", "Quit asked for; the game stays up for random play.");
        QuitRequested = false;
    }

    /// <summary>
    /// True means the opener was started, not that a page appeared; nothing waits for the process.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out Uri? uri))
        {
            _log.Warning("app", $"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        // Hands over the parsed and escaped form of the address rather than the caller's text.
        ProcessStartInfo? info = _opener(uri.AbsoluteUri);
        if (info is null)
        {
            _log.Warning("app", $"No way to open web pages on this system; '{uri.AbsoluteUri}' not opened.");
            return false;
        }
        try
        {
            Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning("app", $"Opening '{uri.AbsoluteUri}' with {info.FileName} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Accepts only absolute http and https; null, blank, relative text and schemes such as file or
    /// mailto give false with a null uri. Uri lowercases the scheme, so "HTTP" passes as well.
    /// </summary>
    public static bool IsWebAddress(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text, UriKind.Absolute, out Uri? parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>The opener of this platform with the address as its single argument.</summary>
    public static ProcessStartInfo? SystemOpener(string address)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            // Tells rundll32 which library function to run, so it has to precede the address.
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
            info = new ProcessStartInfo("open");
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            info = new ProcessStartInfo("xdg-open");
        else
            return null;
        // ArgumentList does the quoting, so spaces or special characters in the address cannot
        // split it into several arguments.
        info.ArgumentList.Add(address);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}
