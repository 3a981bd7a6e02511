using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.UI;
using Olvenmark.Utilities;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Shows one number of the player data store on the label of its own object: the prefix, then the number. It listens
/// only while enabled and catches up with the store's current value each time it is enabled.
/// </summary>
public abstract class CounterSubscriber : Component
{
    /// <summary>Written before the number; may be empty.</summary>
    public string textInitial = "";

    /// <summary>The label on the same object; the concrete counter keeps it in its own field.</summary>
    protected abstract Label Counter { get; set; }

    /// <summary>The store's value now.</summary>
    protected abstract int Current { get; }

    /// <summary>Adds (or removes) the counter's handler to the store's change event.</summary>
    protected abstract void Listen(bool listen);

    protected override void Awake() => Counter = GetComponent<Label>()
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a label on its object.");

    protected override void OnEnable()
    {
        Listen(true);
        // Catches up with whatever changed while it was not listening.
        Show(Current);
    }

    protected override void OnDisable() => Listen(false);

    protected void Show(int value)
    {
        if (textInitial.Length == 0)
        {
            Counter.Text = NumberText.Of(value);
            return;
        }
        // The prefix and the number written into the label's own text: a new level makes no string.
        int length = textInitial.Length + 11;
        if (shown is null || shown.Length < length) shown = new char[length];
        textInitial.AsSpan().CopyTo(shown);
        value.TryFormat(shown.AsSpan(textInitial.Length), out int digits, default, CultureInfo.InvariantCulture);
        Counter.SetText(shown.AsSpan(0, textInitial.Length + digits));
    }

    private char[]? shown;
}
