using Corvane.Platform.Core;

namespace Corvane.Platform.Rendering;

/// <summary>A sky of three colours: straight up, at the horizon and straight down.</summary>
public sealed record GradientSky(Color Top, Color Horizon, Color Bottom);
