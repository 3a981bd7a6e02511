namespace Corvane.Platform.Tweening;

/// <summary>What a tween writes; the target object is cast by this kind, so no setter delegate is needed.</summary>
internal enum TweenProperty : byte
{
    None,
    CustomFloat, CustomColor,
    Position, LocalPosition, LocalScale,
    EulerAngles, LocalEulerAngles, Rotation,
    AnchoredPosition, SizeDelta, RectScale, RectRotation,
    GroupAlpha, GraphicColor, GraphicAlpha, FillAmount,
}
