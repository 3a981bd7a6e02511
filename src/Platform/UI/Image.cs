using Corvane.Platform.Imaging;

namespace Corvane.Platform.UI;

/// <summary>A picture or a plain (optionally rounded) panel, with a fill amount for bars and dials.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Shown part in [0, 1] along <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Corner radius in canvas units for panels without a sprite.</summary>
    public float CornerRadius { get; set; }
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }
