using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>A side of the bout that only remembers whether it was activated.</summary>
internal sealed class ProbeSide : PlayerController
{
    public int Activations { get; private set; }

    public override void Activate(bool active)
    {
        base.Activate(active);
        if (active) Activations++;
    }
}
