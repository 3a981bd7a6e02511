using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Analytics;

namespace Corvane.Platform.Sdk.Social;

/// <summary>
/// The social SDK on a computer: initialisation completes at the next frame, and each activation signal is recorded as
/// the design event <see cref="ActivationEventId"/> through the engine's analytics queue.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk, IFrameSystem
{
    public const string ActivationEventId = "Social:ActivateApp";

    private readonly Engine engine;
    private readonly List<Action> completions = new();
    private bool initializing;

    public DesktopSocialSdk(Engine engine)
    {
        this.engine = engine;
        engine.AddInputSystem(this);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisations asked for so far.</summary>
    public int InitCalls { get; private set; }

    /// <summary>Activation signals sent so far.</summary>
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        InitCalls++;
        completions.Add(onInitComplete);
        initializing = true;
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            engine.Log.Warning("Social SDK: app activation before initialisation is ignored.");
            return;
        }
        Activations++;
        Analytics.Analytics.For(engine).AddDesignEvent(ActivationEventId);
    }

    public void Tick(float deltaSeconds)
    {
        if (!initializing) return;
        initializing = false;
        IsInitialized = true;
        // A completion may ask for another initialisation; that one finishes at the next frame.
        var ready = completions.ToArray();
        completions.Clear();
        foreach (var done in ready) done();
    }
}
