using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>Re-rolls a set of trees together.</summary>
public sealed class TreesManager : Component
{
    public Tree[] trees = [];

    /// <summary>Calls <see cref="Tree.Setup"/> on every tree, in order.</summary>
    public void Setup()
    {
        foreach (var tree in trees) tree.Setup();
    }
}
