namespace Corvane.Platform.Sdk.Ads;

/// <summary>Where one ad unit stands; <see cref="Failed"/> until the next load is asked for.</summary>
public enum AdUnitState { NotLoaded, Loading, Ready, Failed, Showing }
