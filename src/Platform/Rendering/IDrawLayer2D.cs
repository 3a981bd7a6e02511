using System.Numerics;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Something that draws over the 3D scene in window pixels (the UI, debug overlays). The backend calls every
/// registered layer in ascending <see cref="Order"/> once per drawn frame; headless hosts may call it for tests.
/// </summary>
public interface IDrawLayer2D
{
    int Order { get; }

    void Draw(DrawList2D list, Vector2 screenSize);
}
