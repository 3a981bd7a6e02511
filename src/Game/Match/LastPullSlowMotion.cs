using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The bout's last pull in slow motion: when a bout ends (also one of two players) the toggler slows the game, and <see cref="restore"/> (whose
/// delayed actions switch it back and hide it) is shown; the fallen side flies at a quarter speed for a moment.
/// </summary>
public sealed class LastPullSlowMotion : Component
{
    public SlowmoToggler toggler = null!;

    /// <summary>Inactive until a bout ends; its delayed actions end the slow motion and deactivate it.</summary>
    public GameObject restore = null!;

    private Action<bool>? ended;

    protected override void OnEnable()
    {
        ended ??= Ended;
        GameManager.OnBoutEnded += ended;
        TwoPlayerMatch.OnBoutEnded += ended;
    }

    protected override void OnDisable()
    {
        GameManager.OnBoutEnded -= ended;
        TwoPlayerMatch.OnBoutEnded -= ended;
        // Never leaves the game slowed when the scene goes away mid-way.
        if (restore.ActiveSelf) toggler.Slowmo(false);
    }

    private void Ended(bool winner)
    {
        toggler.Slowmo(true);
        restore.SetActive(false);
        restore.SetActive(true);
    }
}
