using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// After the last pull: slow motion while the losing side is flung off the field, then the fallen figures can be grabbed.
public sealed partial class MainScene
{
    /// <summary>Game seconds of slow motion: four times as long in real time.</summary>
    internal const float LastPullSlowSeconds = 0.3f;

    private void BuildBoutEnd()
    {
        BuildSlowMotion();
        var grab = new GameObject("Drag Rigidbody");
        var drag = grab.AddComponent<DragRigidbody>();
        drag.layerOfDrag.Add(Consts.Tags_Avatar);
        grab.AddComponent(new FallenFigureGrab { drag = drag, nextScreen = game.levelFinishManager.uI });
    }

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
