using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>"Main": every manager and the arena.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        new GameObject("Main Root");
    }
}
