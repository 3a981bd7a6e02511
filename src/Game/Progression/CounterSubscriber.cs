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

    protected void Show(int value) =>
        Counter.Text = textInitial.Length == 0 ? NumberText.Of(value) : string.Format(CultureInfo.InvariantCulture, "{0}{1}", textInitial, value);
}
