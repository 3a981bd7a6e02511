using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

internal enum TextPieceKind : byte { Word, Space, Sprite, LineBreak }

/// <summary>One styled piece of parsed rich text: a word fragment, a run of spaces, an icon or a line break.</summary>
internal struct TextPiece
{
    public TextPieceKind Kind;
    public string Text;
    public int SpriteIndex;

    /// <summary>A factor of the label's font size when <see cref="SizeIsRelative"/>, else canvas units.</summary>
    public float Size;
    public bool SizeIsRelative;
    public bool HasColor;
    public Color Color;
    public bool Bold;

    /// <summary>True when it continues the previous piece's word, so a line may not break before it.</summary>
    public bool Glued;

    public readonly float SizeFor(float baseSize) => SizeIsRelative ? baseSize * Size : Size;

    public readonly bool SameStyle(in TextPiece other) =>
        Size == other.Size && SizeIsRelative == other.SizeIsRelative && HasColor == other.HasColor && Color == other.Color && Bold == other.Bold;
}
