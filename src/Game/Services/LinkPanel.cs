using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Shows a link that the game could not open, for the player to copy into a browser: the rate prompt's when there is
/// no program to open links with, and any link whose opener program failed.
/// </summary>
/// <remarks>Lives on an object that stays active, so that it hears a failure while its panel is hidden.</remarks>
public sealed class LinkPanel : Component
{
    public GameObject panel = null!;
    public Label textLink = null!;

    /// <summary>The copy button's caption: "COPY", then what the copy did.</summary>
    public Label textCopy = null!;

    private Action<string>? onLinkFailed;

    /// <summary>The link shown, or null before the first.</summary>
    public string? Link { get; private set; }

    protected override void Awake()
    {
        panel.SetActive(false);
        onLinkFailed = Show;
    }

    protected override void OnEnable() => Engine.Application.LinkFailed += onLinkFailed;

    protected override void OnDisable() => Engine.Application.LinkFailed -= onLinkFailed;

    /// <summary>Opens <paramref name="url"/> in the system's browser, or shows it here when it cannot be handed on.</summary>
    public void Open(string url)
    {
        if (!Engine.Application.OpenUrl(url)) Show(url);
    }

    public void Show(string url)
    {
        Link = url;
        textLink.Text = url;
        textCopy.Text = "COPY";
        panel.SetActive(true);
    }

    public void Copy()
    {
        if (Link is null) return;
        textCopy.Text = Engine.Application.CopyToClipboard(Link) ? "COPIED!" : "COPY FAILED";
    }

    public void Close() => panel.SetActive(false);
}
