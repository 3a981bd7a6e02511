using System.Numerics;
using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>A tree showing one of several alternative models at a random size.</summary>
public sealed class Tree : Component
{
    public float minScale = 1f;
    public float maxScale = 1f;
    public GameObject[] models = [];

    /// <summary>Shows one model chosen at random and sets a uniform scale in [minScale, maxScale].</summary>
    public void Setup()
    {
        foreach (var model in models) model.SetActive(false);
        models[Engine.Random.Range(0, models.Length)].SetActive(true);
        float s = Engine.Random.Range(minScale, maxScale);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
