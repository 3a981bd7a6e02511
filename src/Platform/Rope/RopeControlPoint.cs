using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.Rope;

/// <summary>
/// One point of a rope's path. The tangents are offsets from <see cref="Position"/> to the incoming and outgoing
/// handles of the cubic curves on either side. <see cref="Thickness"/> multiplies the blueprint's thickness here.
/// </summary>
public readonly record struct RopeControlPoint(
    string Name,
    Vector3 Position,
    Vector3 InTangent,
    Vector3 OutTangent,
    float Mass,
    float Thickness,
    Color Color);
