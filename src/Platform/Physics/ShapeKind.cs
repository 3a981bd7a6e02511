namespace Corvane.Platform.Physics;

internal enum ShapeKind { Box, Sphere, Capsule }
