using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>The wheel's ring of lights: a chase while its state machine is in "Idle", all of them flashing in "Win".</summary>
public sealed class LanternRing : Component
{
    public Animator lanterns = null!;
    public List<Image> bulbs = new();
    public Color lit = Color.FromHex("#FFF6B0");
    public Color dark = Color.FromHex("#A0522D");

    protected override void Update()
    {
        bool win = lanterns.CurrentState?.Name == "Win";
        double time = Engine.Clock.GameTime;
        int step = (int)(time * (win ? 6 : 8));
        for (int i = 0; i < bulbs.Count; i++)
        {
            bool on = win ? step % 2 == 0 : (i + step) % 3 == 0;
            bulbs[i].Color = on ? lit : dark;
        }
    }
}
