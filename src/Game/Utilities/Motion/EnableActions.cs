using Corvane.Platform.Core;
using Corvane.Platform.UI;

/// <summary>Runs <see cref="actions"/>, in order, <see cref="delay"/> game seconds after each enabling.</summary>
public sealed class EnableActions : Component
{
    public float delay;

    /// <summary>May be null: nothing runs.</summary>
    public UiEvent? actions;

    private Action? invokeActions;

    protected override void OnEnable() => Invoke(invokeActions ??= InvokeActions, delay);

    public void InvokeActions() => actions?.Invoke();
}
