namespace Vantorel.Games.Corvane;

/// <summary>What the host tells the scene builders about the machine they run on.</summary>
public sealed record GameSceneOptions
{
    /// <summary>
    /// The time service of the daily rewards (its scheme, host and port also serve the promoted games' pictures);
    /// null or not http/https asks the local default for the time and fetches no pictures.
    /// </summary>
    public string? TimeServiceUrl { get; init; }
}
