using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Shows a link that the game could not open, for the player to copy into a browser: the rate prompt's when there is
/// no program to open links with, or whose opener program failed.
/// </summary>
/// <remarks>Lives on an object that stays active, so that it hears a failure while its panel is hidden.</remarks>
public sealed class LinkPanel : Component
{
    public GameObject panel = null!;
    public Label textLink = null!;

    /// <summary>The copy button's caption: "COPY", then what the copy did.</summary>
    public Label textCopy = null!;

    /// <summary>Characters per line of the shown link, which is broken after a '/', '?', '&amp;', '=' or '.' where it can.</summary>
    public int maxLineChars = 36;

    private Action<string>? onLinkFailed;

    // The link handed to the system last, as the system reports it back when its opener fails.
    private string? opening;

    /// <summary>The link shown, or null before the first.</summary>
    public string? Link { get; private set; }

    protected override void Awake()
    {
        panel.SetActive(false);
        onLinkFailed = OnLinkFailed;
    }

    protected override void OnEnable() => Engine.Application.LinkFailed += onLinkFailed;

    protected override void OnDisable() => Engine.Application.LinkFailed -= onLinkFailed;

    /// <summary>Opens <paramref name="url"/> in the system's browser, or shows it here when it cannot be handed on.</summary>
    public void Open(string url)
    {
        opening = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        if (!Engine.Application.OpenUrl(url)) Show(url);
    }

    // Only the links opened through this panel: another screen's link is not the rate link.
    private void OnLinkFailed(string url)
    {
        if (url == opening) Show(url);
    }

    public void Show(string url)
    {
        Link = url;
        textLink.Text = Wrapped(url, maxLineChars);
        textCopy.Text = "COPY";
        panel.SetActive(true);
    }

    public void Copy()
    {
        if (Link is null) return;
        textCopy.Text = Engine.Application.CopyToClipboard(Link) ? "COPIED!" : "COPY FAILED";
    }

    public void Close() => panel.SetActive(false);

    /// <summary>A link has no spaces to wrap at: lines of at most <paramref name="max"/> characters, ending after a separator where one is near.</summary>
    public static string Wrapped(string link, int max)
    {
        var lines = new System.Text.StringBuilder(link.Length + 8);
        int start = 0;
        while (link.Length - start > max)
        {
            int cut = start + max;
            for (int i = start + max - 1; i > start + max / 2; i--)
                if (link[i] is '/' or '?' or '&' or '=' or '.')
                {
                    cut = i + 1;
                    break;
                }
            lines.Append(link, start, cut - start).Append('\n');
            start = cut;
        }
        return lines.Append(link, start, link.Length - start).ToString();
    }
}
