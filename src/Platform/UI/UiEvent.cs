namespace Corvane.Platform.UI;

/// <summary>A listener list that UI controls raise; listeners added during a raise are called from the next one.</summary>
public sealed class UiEvent
{
    private Action[] listeners = Array.Empty<Action>();
    private object? owner;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void Invoke()
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i]();
    }

    /// <summary>
    /// The event of <paramref name="control"/>. A copied control starts out sharing its original's event; the first
    /// access from the copy gives it an empty one of its own, as copies do not inherit listeners added in code.
    /// </summary>
    internal static UiEvent Of(ref UiEvent field, object control)
    {
        field.owner ??= control;
        if (field.owner != control) field = new UiEvent { owner = control };
        return field;
    }
}
