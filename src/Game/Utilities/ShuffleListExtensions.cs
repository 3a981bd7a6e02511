using Corvane.Platform.Core;

/// <summary>
/// Random picks and shuffles of lists. All but <see cref="Shuffle{T}"/> draw from the engine's generator, so a seeded
/// engine repeats them.
/// </summary>
public static class ShuffleListExtensions
{
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T RandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(null, "Cannot select a random item from an empty list");
        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>Removes one element at random; the others keep their order.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The list is empty.</exception>
    public static T RemoveRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(null, "Cannot remove a random item from an empty list");
        int index = GameRandom.Range(0, list.Count);
        T item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Shuffles in place with a new system-seeded generator: leaves the engine's random state alone.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = RandomSequence.Unpredictable();
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            T value = list[k];
            n--;
            list[k] = list[n];
            list[n] = value;
        }
    }

    /// <summary>Shuffles in place from the front with the engine's generator: count − 1 draws.</summary>
    public static void Shuffle2<T>(this IList<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count - 1; i++)
        {
            int j = GameRandom.Range(i, count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
