using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>The boot scene: nothing but the loader.</summary>
public static class BootScene
{
    public static void Build(Scene scene) => new GameObject("Loader").AddComponent<Loader>();
}
