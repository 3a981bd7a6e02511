using System.Numerics;
using Corvane.Platform.Backend;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;

namespace Corvane.Platform.Persistence;

/// <summary>
/// A small plate over everything at the top edge of the window, shown while the preferences cannot be written, so the
/// player knows that what they win now is not kept. Draws nothing otherwise.
/// </summary>
public sealed class SaveFailureNotice : IDrawLayer2D
{
    public const string Text = "progress will not be saved";

    /// <summary>Above the UI and its overlays.</summary>
    public const int DrawOrder = 100_000;

    private static readonly Color Plate = new(0.1f, 0.1f, 0.12f, 0.82f);
    private static readonly Color Ink = new(1f, 0.84f, 0.3f);

    private readonly Preferences preferences;
    private readonly ITextMetrics metrics;
    private float measuredSize;
    private Vector2 measured;

    public SaveFailureNotice(Preferences preferences, ITextMetrics metrics)
    {
        this.preferences = preferences;
        this.metrics = metrics;
    }

    public int Order => DrawOrder;

    public bool Showing => preferences.SavingFails;

    public void Draw(DrawList2D list, Vector2 screenSize)
    {
        if (!Showing) return;
        // A thin strip along the top edge, above the game's own top row; never below 15 px.
        float size = MathF.Max(15f, MathF.Round(MathF.Min(screenSize.X, screenSize.Y) * 0.026f));
        if (size != measuredSize)
        {
            measured = metrics.Measure(Text, size, bold: true);
            measuredSize = size;
        }
        float padX = size * 0.8f, padY = size * 0.3f;
        var plate = new RectF((screenSize.X - measured.X) * 0.5f - padX, 3f, measured.X + padX * 2, measured.Y + padY * 2);
        list.Rect(plate, Plate, plate.Height * 0.5f);
        list.Text(Text, new Vector2(plate.X + padX, plate.Y + padY), size, Ink, bold: true);
    }
}
