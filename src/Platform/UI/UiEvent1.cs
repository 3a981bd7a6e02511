namespace Corvane.Platform.UI;

/// <summary>A listener list with one argument (slider values, toggles).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();
    private object? owner;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void Invoke(T value)
    {
        var snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++) snapshot[i](value);
    }

    /// <summary>The event of <paramref name="control"/>; see <see cref="UiEvent.Of"/>.</summary>
    internal static UiEvent<T> Of(ref UiEvent<T> field, object control)
    {
        field.owner ??= control;
        if (field.owner != control) field = new UiEvent<T> { owner = control };
        return field;
    }
}
