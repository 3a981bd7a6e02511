namespace Corvane.Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>Stays set until a transition that tests it fires, then clears itself.</summary>
    Trigger,
    Bool,
}
