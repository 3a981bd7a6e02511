using Corvane.Platform.Imaging;

namespace Corvane.Platform.UI;

/// <summary>The icons a label shows for &lt;sprite=N&gt;, by index; shared by every label that uses it.</summary>
public sealed class SpriteSheet
{
    public SpriteSheet(params Sprite[] sprites) => Sprites = new List<Sprite>(sprites);

    public List<Sprite> Sprites { get; }

    public Sprite? Get(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;
}
