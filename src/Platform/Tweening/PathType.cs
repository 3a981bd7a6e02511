namespace Corvane.Platform.Tweening;

/// <summary>Straight segments between waypoints, or a Catmull-Rom curve through them.</summary>
public enum PathType { Linear, CatmullRom }
