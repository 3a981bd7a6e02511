using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// Slow motion for the moment the losing side is flung off the field.
public sealed partial class MainScene
{
    /// <summary>Game seconds of slow motion: four times as long in real time.</summary>
    internal const float LastPullSlowSeconds = 0.3f;

    private void BuildSlowMotion()
    {
        var holder = new GameObject("Last Pull Slow Motion");
        var toggler = holder.AddComponent<SlowmoToggler>();
        var restore = new GameObject("Back To Speed", holder.Transform);
        var actions = new UiEvent();
        actions.AddListener(() => toggler.Slowmo(false));
        actions.AddListener(() => restore.SetActive(false));
        restore.AddComponent(new EnableActions { delay = LastPullSlowSeconds, actions = actions });
        restore.SetActive(false);
        holder.AddComponent(new LastPullSlowMotion { toggler = toggler, restore = restore });
    }
}
