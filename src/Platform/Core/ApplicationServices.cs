using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Corvane.Platform.Core;

/// <summary>
/// What the game asks of the operating system: the data directory, opening a link, quitting, pause and focus.
/// The headless form records links instead of opening them.
/// </summary>
/// <remarks>
/// A link is handed to the system's opener program, which runs on its own; when it fails, the failure is logged and
/// <see cref="LinkFailed"/> raised on the main loop, at the engine's next frame.
/// </remarks>
public class ApplicationServices : IFrameSystem
{
    private Log log;
    private readonly List<string> openedUrls = new();
    private readonly ConcurrentQueue<(string Url, string Reason)> failedLinks = new();

    public ApplicationServices(string dataDirectory, Log log, bool openLinksInSystem = false)
    {
        DataDirectory = dataDirectory;
        this.log = log;
        OpenLinksInSystem = openLinksInSystem;
    }

    /// <summary>The persistent data folder (preferences, log, caches, exports).</summary>
    public string DataDirectory { get; }

    public bool OpenLinksInSystem { get; }

    /// <summary>The program that opens links; null means the system's own (xdg-open, open, explorer).</summary>
    public string? Opener { get; init; }

    /// <summary>Raised on the main loop with a link that the opener program could not open.</summary>
    public event Action<string>? LinkFailed;

    /// <summary>The text last copied through <see cref="CopyToClipboard"/>.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Puts text on the system clipboard; set by the window host, absent headless.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>From now on messages go to <paramref name="engineLog"/>, which writes the log file.</summary>
    public void UseLog(Log engineLog) => log = engineLog;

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
    /// True when the link was handed to an opener program; false when it was refused, when links are only recorded,
    /// or when there is no opener to hand it to (the caller can then show the link instead).
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warning($"Refused to open link: {url}");
            return false;
        }
        string link = uri.AbsoluteUri;
        openedUrls.Add(link);
        if (!OpenLinksInSystem)
        {
            log.Info($"Open link: {link}");
            return false;
        }
        string? opener = Opener ?? SystemOpener();
        if (opener is null)
        {
            log.Warning($"Could not open link {link}: no program to open links with (xdg-open)");
            return false;
        }
        Process? process = null;
        try
        {
            var info = new ProcessStartInfo { FileName = opener, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(link);
            process = new Process { StartInfo = info };
            // The opener's own messages go to the log with its failure, not to the game's console.
            var errors = new StringBuilder();
            process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) lock (errors) if (errors.Length < 300) errors.Append(line).Append(' '); };
            process.OutputDataReceived += static (_, _) => { };
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            // Watched only once its output is being read: an opener that ends at once is still heard.
            _ = WatchOpener(process, link, Path.GetFileName(opener), errors);
            log.Info($"Open link: {link}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            process?.Dispose();
            log.Warning($"Could not open link {link}: {e.Message}");
            return false;
        }
    }

    private async Task WatchOpener(Process process, string link, string name, StringBuilder errors)
    {
        int code;
        try
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            code = process.ExitCode;
        }
        catch (InvalidOperationException e)
        {
            failedLinks.Enqueue((link, $"{name}: {e.Message}"));
            return;
        }
        finally
        {
            process.Dispose();
        }
        if (code == 0) return;
        string said;
        lock (errors) said = errors.ToString().Trim();
        failedLinks.Enqueue((link, said.Length > 0 ? $"{name} exited with {code}: {said}" : $"{name} exited with {code}"));
    }

    /// <summary>Copies <paramref name="text"/> to the system clipboard where there is one; false when that failed.</summary>
    public bool CopyToClipboard(string text)
    {
        ClipboardText = text;
        if (ClipboardWriter is null) return true;
        try
        {
            ClipboardWriter(text);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warning($"Could not copy to the clipboard: {e.Message}");
            return false;
        }
    }

    /// <summary>Logs the links whose opener failed since the last frame and announces them.</summary>
    public void Tick(float deltaSeconds)
    {
        while (failedLinks.TryDequeue(out var failed))
        {
            log.Warning($"Could not open link {failed.Url}: {failed.Reason}");
            LinkFailed?.Invoke(failed.Url);
        }
    }

    private static string? SystemOpener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        var path = System.Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "xdg-open");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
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
