using System.Diagnostics;

namespace Corvane.Platform.Core;

/// <summary>
/// What the game asks of the operating system: the data directory, opening a link, quitting, pause and focus.
/// The headless form records links instead of opening them.
/// </summary>
public class ApplicationServices
{
    private readonly Log log;
    private readonly List<string> openedUrls = new();

    public ApplicationServices(string dataDirectory, Log log, bool openLinksInSystem = false)
    {
        DataDirectory = dataDirectory;
        this.log = log;
        OpenLinksInSystem = openLinksInSystem;
    }

    /// <summary>The persistent data folder (preferences, log, caches, exports).</summary>
    public string DataDirectory { get; }

    public bool OpenLinksInSystem { get; }

    public bool QuitRequested { get; private set; }
    private bool minimized;

    /// <summary>True while the app is in the background: its window minimised or without focus.</summary>
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>Links asked for so far, opened or not.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised with true when the app is paused (minimised or unfocused), false when it resumes.</summary>
    public event Action<bool>? PauseChanged;

    public event Action<bool>? FocusChanged;

    /// <summary>
    /// Opens an http or https link in the system's browser. Other schemes are refused: a link never runs a program.
    /// </summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open link: {url}");
            return;
        }
        openedUrls.Add(uri.AbsoluteUri);
        log.Info($"Open link: {uri.AbsoluteUri}");
        if (!OpenLinksInSystem) return;
        try
        {
            var info = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { info.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { info.FileName = "open"; }
            else { info.FileName = "xdg-open"; }
            info.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(info)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open link {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>The host's report that the window was minimised (true) or restored.</summary>
    public void SetPaused(bool paused)
    {
        minimized = paused;
        UpdatePaused();
    }

    public void SetFocus(bool focus)
    {
        if (HasFocus != focus)
        {
            HasFocus = focus;
            FocusChanged?.Invoke(focus);
        }
        UpdatePaused();
    }

    private void UpdatePaused()
    {
        bool paused = minimized || !HasFocus;
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }
}
