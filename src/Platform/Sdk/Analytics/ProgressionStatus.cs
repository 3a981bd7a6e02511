namespace Corvane.Platform.Sdk.Analytics;

/// <summary>The status of a progression event, with the analytics service's own numbers.</summary>
public enum ProgressionStatus { Start = 1, Complete = 2, Fail = 3 }
