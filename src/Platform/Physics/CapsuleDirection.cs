namespace Corvane.Platform.Physics;

/// <summary>The local axis along which a capsule is long.</summary>
public enum CapsuleDirection { X, Y, Z }
