namespace Corvane.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The trigger or bool is set.</summary>
    If,
    /// <summary>The bool is clear; on a trigger, holds while it is not set.</summary>
    IfNot,
}
