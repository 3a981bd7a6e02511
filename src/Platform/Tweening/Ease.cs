namespace Corvane.Platform.Tweening;

/// <summary>
/// Curves that map a tween's time fraction to its progress. A tween without <c>SetEase</c> uses <see cref="OutQuad"/>
/// (sequences use <see cref="Linear"/>). The ease parameters of <c>SetEase</c>: for the Back family the overshoot
/// (default 1.70158); for the Elastic family the amplitude (default 1.70158) and the period (0 picks 0.3, or 0.45 for
/// in-out); for the Flash family the overshoot is the number of flashes, default 1 (odd counts end on the end value, even
/// ones back on the start value), and the period in [-1, 1] weights them (0 even, above 0 fading, below 0 growing).
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}
