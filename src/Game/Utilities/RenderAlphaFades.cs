using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Olvenmark.Utilities;

/// <summary>
/// Linear fades of UI elements' render alpha in game time, run after the timed calls of every frame. They run on while
/// the element is inactive and are dropped when it is destroyed. A new fade of an element replaces its running one.
/// </summary>
internal sealed class RenderAlphaFades : IFrameSystem
{
    private readonly List<Fade> fades = new();

    /// <summary>The fades of the current engine, made and registered on first use.</summary>
    public static RenderAlphaFades Current => Engine.Current.GetService(static engine =>
    {
        var made = new RenderAlphaFades();
        engine.AddLateSystem(made);
        return made;
    });

    public int RunningCount => fades.Count;

    public void Start(Graphic graphic, float to, float durationSeconds)
    {
        var fade = new Fade(graphic, graphic.RenderAlpha, to, durationSeconds, 0f);
        for (int i = 0; i < fades.Count; i++)
        {
            if (fades[i].Graphic != graphic) continue;
            fades[i] = fade;
            return;
        }
        fades.Add(fade);
    }

    public void Tick(float deltaSeconds)
    {
        for (int i = fades.Count - 1; i >= 0; i--)
        {
            var f = fades[i];
            if (f.Graphic.IsDestroyRequested || f.Graphic.GameObject.IsDestroyed)
            {
                fades.RemoveAt(i);
                continue;
            }
            float elapsed = f.Elapsed + deltaSeconds;
            if (elapsed >= f.Duration)
            {
                f.Graphic.RenderAlpha = f.To;
                fades.RemoveAt(i);
                continue;
            }
            f.Graphic.RenderAlpha = f.From + (f.To - f.From) * (elapsed / f.Duration);
            fades[i] = f with { Elapsed = elapsed };
        }
    }

    private readonly record struct Fade(Graphic Graphic, float From, float To, float Duration, float Elapsed);
}
