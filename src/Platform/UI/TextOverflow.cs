namespace Corvane.Platform.UI;

/// <summary>What a label does with lines that do not fit its rectangle's height.</summary>
public enum TextOverflow { Overflow, Truncate }
