/*
 * Plays the part of an ad SDK without a network: callers ask for loads and shows, and the answers
 * come back later as events. Each ad unit is a record that moves between states such as loading,
 * ready, failed and showing, driven by countdowns and random draws. Requests and countdowns never
 * raise events themselves here; they put notices in a queue, which Tick empties before it advances
 * the timers, so an answer always arrives on a later tick than its cause. A full-screen ad must
 * have reached Ready before Show accepts it, while banners and MRECs start loading when created
 * and are shown or hidden separately.
 */
using Corvane.Platform.Core;

namespace Corvane.Platform.Sdk.Ads;

/// <summary>
/// An in-process ad network for desktop and tests. Loads finish after a random real-time delay drawn from the settings
/// and fail with their probability and a named error code; full-screen ads and the banner are drawn with the engine
/// UI on a canvas above the game (<see cref="OverlaySortOrder"/>). Events are queued and raised at the network's
/// tick on the main loop.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetwork, IFrameSystem
{
    public const int OverlaySortOrder = 1000;
    public const float InitializeSeconds = 0.25f;

    /// <summary>How long "Reward earned" stays before the rewarded ad closes by itself.</summary>
    public const float RewardEarnedSeconds = 1f;

    /// <summary>
    /// A failed load is given one of these by a random index bounded by the array's length, so a
    /// code added here comes up without any other change.
    /// </summary>
    private static readonly AdErrorCode[] LoadErrors =
        [AdErrorCode.NoFill, AdErrorCode.NetworkError, AdErrorCode.NetworkTimeout, AdErrorCode.NoNetwork];

    private readonly Engine engine;
    private readonly AdSettings settings;
    private readonly RandomSource random;
    private readonly List<Unit> units = new();
    private readonly Queue<Notice> notices = new();
    private Action? onInitialized;
    /// <summary>
    /// Seconds left until initialization completes; negative means no countdown is running, both
    /// before the first Initialize and after the end.
    /// </summary>
    private float initializeRemaining = -1f;

    public SimulatedAdNetwork(Engine engine, AdSettings settings, RandomSource? random = null)
    {
        this.engine = engine;
        this.settings = settings;
        // The default seed is derived from the engine's, so the same engine seed repeats the same
        // ad outcomes, and drawing here does not advance the engine's own random sequence.
        this.random = random ?? new RandomSource(engine.Random.Seed ^ 0x5ad5);
        engine.AddLateSystem(this);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen unit on screen now, or null.</summary>
    public string? ShowingUnitId => showing?.Id;

    public event Action<string>? OnLoaded;
    public event Action<string, AdErrorCode>? OnLoadFailed;
    public event Action<string>? OnDisplayed;
    public event Action<string, AdErrorCode>? OnDisplayFailed;
    public event Action<string>? OnClicked;
    public event Action<string>? OnHidden;
    public event Action<string, AdReward>? OnReceivedReward;
    public event Action<string, double>? OnRevenuePaid;

    public void Initialize(string sdkKey, Action onInitialized)
    {
        engine.Log.Info($"Simulated ad network initialising with SDK key {AdSettings.Mask(sdkKey)}");
        // Callbacks add up, so several calls made before completion share one countdown and are
        // all answered by it. A call after completion still gets its answer through the queue, not
        // from inside Initialize.
        this.onInitialized += onInitialized;
        if (IsInitialized) Enqueue(NoticeKind.Initialized, "");
        else if (initializeRemaining < 0) initializeRemaining = InitializeSeconds;
        EnsureOverlays();
    }

    public void LoadInterstitial(string unitId) => Load(unitId, AdFormat.Interstitial);

    public void LoadRewarded(string unitId) => Load(unitId, AdFormat.Rewarded);

    public void LoadRewardedInterstitial(string unitId) => Load(unitId, AdFormat.RewardedInterstitial);

    /// <summary>
    /// Banners and MRECs reach the Ready state too, but they are left out because only full-screen
    /// formats go through Show.
    /// </summary>
    public bool IsReady(string unitId) => Find(unitId) is { State: AdUnitState.Ready, Format: not (AdFormat.Banner or AdFormat.MRec) };

    public AdUnitState GetState(string unitId) => Find(unitId)?.State ?? AdUnitState.NotLoaded;

    public void ShowInterstitial(string unitId, string? placement = null) => Show(unitId, AdFormat.Interstitial);

    public void ShowRewarded(string unitId, string? placement = null) => Show(unitId, AdFormat.Rewarded);

    public void ShowRewardedInterstitial(string unitId, string? placement = null) => Show(unitId, AdFormat.RewardedInterstitial);

    public void CreateMRec(string unitId, AdBannerPosition position)
    {
        var unit = GetOrAdd(unitId, AdFormat.MRec);
        unit.Position = position;
        // Only a unit that has not been loaded starts here; a failed one keeps waiting for its own
        // retry, and creating a loaded one again just changes its position.
        if (unit.State is AdUnitState.NotLoaded) StartLoad(unit);
        EnsureOverlays();
    }

    public void ShowMRec(string unitId) => SetMRecVisible(unitId, true);

    public void HideMRec(string unitId) => SetMRecVisible(unitId, false);

    private void SetMRecVisible(string unitId, bool visible)
    {
        if (Find(unitId) is not { Format: AdFormat.MRec } unit)
        {
            engine.Log.Warning($"Ad unit {unitId} is not an MREC that was created.");
            return;
        }
        unit.Visible = visible;
        EnsureOverlays();
        RefreshMRec();
    }

    public void CreateBanner(string unitId, AdBannerPosition position)
    {
        var unit = GetOrAdd(unitId, AdFormat.Banner);
        unit.Position = position;
        if (unit.State is AdUnitState.NotLoaded) StartLoad(unit);
        EnsureOverlays();
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        // An unknown id, or one of another format, is passed over silently, so the colour sticks
        // only once the banner has been created.
        if (Find(unitId) is { Format: AdFormat.Banner } unit) unit.Background = color;
        RefreshBanner();
    }

    public void ShowBanner(string unitId) => SetBannerVisible(unitId, true);

    public void HideBanner(string unitId) => SetBannerVisible(unitId, false);

    public void ShowMediationDebugger()
    {
        EnsureOverlays();
        OpenDebugger();
    }

    private void SetBannerVisible(string unitId, bool visible)
    {
        if (Find(unitId) is not { Format: AdFormat.Banner } unit)
        {
            engine.Log.Warning($"Ad unit {unitId} is not a banner that was created.");
            return;
        }
        // The wish is stored whatever the load state, so a banner may be shown before its load has
        // finished.
        unit.Visible = visible;
        EnsureOverlays();
        RefreshBanner();
    }

    private void Load(string unitId, AdFormat format)
    {
        var unit = GetOrAdd(unitId, format);
        // A repeated request neither restarts the delay nor raises a second Loaded event; units
        // that failed or were used up go on to load.
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
        StartLoad(unit);
    }

    private void StartLoad(Unit unit)
    {
        SetState(unit, AdUnitState.Loading);
        // The upper bound is raised to the lower one when the settings are reversed: a minimum of
        // 2 and a maximum of 1 give the range 2 to 2.
        unit.Remaining = random.Range(settings.MinLoadSeconds, Math.Max(settings.MinLoadSeconds, settings.MaxLoadSeconds));
    }

    private void Show(string unitId, AdFormat format)
    {
        var unit = Find(unitId);
        // These two refusals leave the unit's state alone, so an ad that was ready stays ready for
        // a later attempt.
        if (showing is not null) Enqueue(NoticeKind.DisplayFailed, unitId, AdErrorCode.FullscreenAdAlreadyShowing);
        else if (unit is null || unit.Format != format || unit.State != AdUnitState.Ready) Enqueue(NoticeKind.DisplayFailed, unitId, AdErrorCode.FullscreenAdNotReady);
        else if (random.Value() < settings.DisplayFailureProbability)
        {
            // The ad that failed is used up, as on a real network.
            SetState(unit, AdUnitState.NotLoaded);
            Enqueue(NoticeKind.DisplayFailed, unitId, AdErrorCode.AdDisplayFailed);
        }
        else
        {
            SetState(unit, AdUnitState.Showing);
            EnsureOverlays();
            OpenFullscreen(unit);
            // The queue keeps order, so listeners hear Displayed before RevenuePaid, both at a
            // coming tick and after the ad has been opened.
            Enqueue(NoticeKind.Displayed, unitId);
            Enqueue(NoticeKind.RevenuePaid, unitId);
        }
    }

    public void Tick(float deltaSeconds)
    {
        // Only what was queued before this tick: handlers that queue more wait for the next one.
        for (int n = notices.Count; n > 0; n--) Deliver(notices.Dequeue());
        // Ads run in real time: a paused or slowed game does not stretch them.
        float dt = engine.Clock.UnscaledDeltaTime;
        // With 0.25 s to wait and frames of 0.1 s, the remainder goes 0.15, 0.05, -0.05: the third
        // tick sets IsInitialized, and the fourth runs the callbacks because this tick's
        // deliveries are already done. The negative remainder also stops the countdown.
        if (initializeRemaining >= 0 && (initializeRemaining -= dt) < 0)
        {
            IsInitialized = true;
            Enqueue(NoticeKind.Initialized, "");
        }
        for (int i = 0; i < units.Count; i++) TickUnit(units[i], dt);
        TickOverlays(dt);
    }

    private void TickUnit(Unit unit, float dt)
    {
        // Banners and MRECs load again by themselves, as on a real network; full-screen formats wait to be asked.
        if (unit.State == AdUnitState.Failed && unit.Format is AdFormat.Banner or AdFormat.MRec && (unit.Remaining -= dt) <= 0) StartLoad(unit);
        if (unit.State != AdUnitState.Loading || (unit.Remaining -= dt) > 0) return;
        if (random.Value() < settings.LoadFailureProbability)
        {
            SetState(unit, AdUnitState.Failed);
            // Remaining now holds the wait before the retry instead of a load delay; StartLoad
            // overwrites it when that wait is over.
            if (unit.Format is AdFormat.Banner or AdFormat.MRec) unit.Remaining = settings.BannerRetrySeconds;
            Enqueue(NoticeKind.LoadFailed, unit.Id, LoadErrors[random.Range(0, LoadErrors.Length)]);
        }
        else
        {
            SetState(unit, AdUnitState.Ready);
            Enqueue(NoticeKind.Loaded, unit.Id);
        }
    }

    private void Deliver(Notice n)
    {
        switch (n.Kind)
        {
            case NoticeKind.Initialized:
                // The field is cleared before the call so that a callback which itself calls
                // Initialize registers afresh and is not wiped. A second notice for callbacks
                // already run finds null and does nothing.
                var callback = onInitialized;
                onInitialized = null;
                callback?.Invoke();
                break;
            case NoticeKind.Loaded: OnLoaded?.Invoke(n.UnitId); break;
            case NoticeKind.LoadFailed: OnLoadFailed?.Invoke(n.UnitId, n.Code); break;
            case NoticeKind.Displayed: OnDisplayed?.Invoke(n.UnitId); break;
            case NoticeKind.DisplayFailed: OnDisplayFailed?.Invoke(n.UnitId, n.Code); break;
            case NoticeKind.Clicked: OnClicked?.Invoke(n.UnitId); break;
            case NoticeKind.Hidden: OnHidden?.Invoke(n.UnitId); break;
            case NoticeKind.Reward: OnReceivedReward?.Invoke(n.UnitId, new AdReward("coins", 1)); break;
            case NoticeKind.RevenuePaid: OnRevenuePaid?.Invoke(n.UnitId, 0.01); break;
        }
    }

    private void Enqueue(NoticeKind kind, string unitId, AdErrorCode code = AdErrorCode.Unspecified) => notices.Enqueue(new Notice(kind, unitId, code));

    private Unit? Find(string unitId)
    {
        for (int i = 0; i < units.Count; i++) if (units[i].Id == unitId) return units[i];
        return null;
    }

    private Unit GetOrAdd(string unitId, AdFormat format)
    {
        // An existing unit keeps the format it was first added with, whatever is asked for now;
        // Show compares formats and refuses a mismatch as not ready.
        var unit = Find(unitId);
        if (unit is null)
        {
            unit = new Unit(unitId, format);
            units.Add(unit);
            unitsVersion++;
        }
        return unit;
    }

    private void SetState(Unit unit, AdUnitState state)
    {
        // State changes should go through here, since this is what advances unitsVersion and
        // redraws a banner or MREC; setting the same state again does neither.
        if (unit.State == state) return;
        unit.State = state;
        unitsVersion++;
        if (unit.Format == AdFormat.Banner) RefreshBanner();
        else if (unit.Format == AdFormat.MRec) RefreshMRec();
    }

    private sealed class Unit(string id, AdFormat format)
    {
        public readonly string Id = id;
        public readonly AdFormat Format = format;
        public AdUnitState State;
        /// <summary>
        /// Seconds left in the present state: the load delay while Loading, the wait before a retry
        /// while a banner or MREC is Failed.
        /// </summary>
        public float Remaining;
        public bool Visible;
        public AdBannerPosition Position = AdBannerPosition.BottomCenter;
        public Color Background = Color.White;
    }

    private enum NoticeKind : byte { Initialized, Loaded, LoadFailed, Displayed, DisplayFailed, Clicked, Hidden, Reward, RevenuePaid }

    private readonly record struct Notice(NoticeKind Kind, string UnitId, AdErrorCode Code);
}
