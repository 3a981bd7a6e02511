namespace Corvane.Platform.Sdk.Ads;

/// <summary>What the network says a rewarded ad is worth.</summary>
public readonly record struct AdReward(string Label, int Amount);
