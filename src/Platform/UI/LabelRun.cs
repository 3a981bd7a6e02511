using System.Numerics;
using Corvane.Platform.Core;

namespace Corvane.Platform.UI;

/// <summary>One drawn piece of a label: a text run (<see cref="Text"/> set) or an icon; canvas units from the rectangle's top left.</summary>
internal readonly record struct LabelRun(string? Text, int SpriteIndex, Vector2 Position, float Width, float Size, bool Bold, bool HasColor, Color Color);
