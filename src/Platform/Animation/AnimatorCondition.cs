namespace Corvane.Platform.Animation;

/// <summary>One test of a transition on a parameter of its controller, by the parameter's index.</summary>
public readonly record struct AnimatorCondition(int Parameter, AnimatorConditionMode Mode);
