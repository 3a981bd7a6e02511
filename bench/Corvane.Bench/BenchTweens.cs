using Corvane.Platform.Core;

namespace Corvane.Bench;

/// <summary>The tween load of the frame benchmark.</summary>
internal static class BenchTweens
{
    /// <returns>The number of tweens started.</returns>
    public static int Start(GameObject root, int count) => 0;
}
