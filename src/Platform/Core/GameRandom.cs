using System.Numerics;

namespace Corvane.Platform.Core;

/// <summary>The current engine's global random generator.</summary>
public static class GameRandom
{
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Engine.Current.Random.Range(minInclusive, maxInclusive);
    public static float Value => Engine.Current.Random.Value();
    public static Vector2 InsideUnitCircle => Engine.Current.Random.InsideUnitCircle();
    public static void InitState(int seed) => Engine.Current.Random.Reseed(seed);
}
