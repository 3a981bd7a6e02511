namespace Vantorel.Games.Corvane;

/// <summary>How much the 3D picture spends, from the cheapest up; stored by number.</summary>
public enum RenderQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
