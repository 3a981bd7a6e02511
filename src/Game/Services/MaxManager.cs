/*
 * Runs the game's advertising as a chain of callbacks around one surviving component. Start takes
 * the network object and asks it to initialise; the callback then subscribes each started format's
 * handlers and requests its first ad or creates its banner. The network raises the same events for
 * all formats, so each handler compares the reported unit id with its own before acting. Loading
 * sustains itself: a failed load schedules another through RetryLater, while a closed or
 * undisplayable ad is replaced at once. The rewarded path also shares rewardType, written when an
 * ad is shown and read when its reward arrives.
 */
using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Sdk.Ads;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

/// <summary>
/// The one component that talks to the ad network: initialises it, keeps one interstitial and one rewarded ad loaded
/// (failed loads retried after 2, 4, … 64 s of game time), shows the banner at the bottom centre for the whole run,
/// and hands a rewarded ad's reward to the screen that asked for it. It carries the same set-up, loading and handlers
/// for a rewarded interstitial and an MREC, which nothing in the game starts. The Android_ identifiers are the ones
/// used; the IOS_ ones are kept for an iOS build.
/// </summary>
public sealed class MaxManager : Component
{
    public string MaxSdkKey = "";
    /// <summary>
    /// These ids do two jobs: they tell the network which ad to load or show, and the handlers
    /// compare them with the id an event reports. Two formats given the same id would both react to
    /// one event.
    /// </summary>
    public string Android_banner = "";
    public string Android_Inter = "";
    public string Android_rewarded = "";
    public string Android_rewardedInter = "";
    public string Android_MRec = "";
    public string IOS_banner = "";
    public string IOS_Inter = "";
    public string IOS_rewarded = "";
    public string IOS_rewardedInter = "";
    public string IOS_MRec = "";

    /// <summary>Opens the network's mediation debugger. Required.</summary>
    public Button mediationDebuggerButton = null!;

    /// <summary>Whether the MREC is shown now; drives <see cref="ToggleMRecVisibility"/>.</summary>
    public bool isMRecShowing;

    /// <summary>Consecutive failed interstitial loads.</summary>
    public int interstitialRetryAttempt;

    /// <summary>Consecutive failed rewarded loads.</summary>
    public int rewardedRetryAttempt;

    /// <summary>Consecutive failed rewarded-interstitial loads.</summary>
    public int rewardedInterstitialRetryAttempt;

    /// <summary>The reward owed by the rewarded ad now or last shown.</summary>
    public RewardType rewardType = RewardType.addCoins;

    /// <summary>
    /// Finds, when a reward arrives, the screen that receives a reward of the given kind (the level finish screen for
    /// <see cref="RewardType.doubleCoins"/>, the shop for <see cref="RewardType.addCoins"/>).
    /// </summary>
    public Func<RewardType, IRewardedAdReceiver?> rewardReceiver = static _ => null;

    /// <summary>
    /// Null until Start has run on the surviving instance, and it stays null on a duplicate.
    /// OnDestroy reads null as a sign that no handler was ever attached. The object is kept rather
    /// than fetched again, so that handlers are removed from the very object they were added to.
    /// </summary>
    private IAdNetwork? network;

    /// <summary>
    /// Set by the first instance to awake and cleared when that instance is destroyed, so readers
    /// must allow for null before and after its life.
    /// </summary>
    public static MaxManager? ins { get; private set; }

    protected override void Awake()
    {
        // A duplicate destroys its whole object, not just this component, and never takes the
        // singleton place. Start and OnDestroy repeat the identity test, because both can still
        // run on the duplicate.
        if (ins is null) ins = this;
        else GameObject.Destroy(GameObject);
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        // A second instance built outside a frame is still live for one first-frame phase.
        if (ins != this) return;
        network = Ads.Current;
        // The debugger button works from here on, without waiting for initialisation to finish.
        mediationDebuggerButton.OnClick.AddListener(network.ShowMediationDebugger);
        // No ad is requested here. Subscriptions and first loads wait for OnSdkInitialized, which
        // the network calls back once it is ready.
        network.Initialize(MaxSdkKey, OnSdkInitialized);
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the place held by the surviving instance, and
        // it has no handlers to remove.
        if (ins != this) return;
        ins = null;
        if (network is null) return;
        // An event keeps a strong reference to its subscribers, so a handler left attached would
        // go on running on a destroyed component. The list mirrors all the Initialize methods,
        // including those for formats not started: removing a handler that was never added does
        // nothing to an ordinary C# event. A subscription added to one of those methods needs its
        // removal here.
        network.OnLoaded -= OnInterstitialLoaded;
        network.OnLoadFailed -= OnInterstitialLoadFailed;
        network.OnDisplayFailed -= OnInterstitialDisplayFailed;
        network.OnHidden -= OnInterstitialHidden;
        network.OnRevenuePaid -= OnInterstitialRevenuePaid;
        network.OnLoaded -= OnRewardedLoaded;
        network.OnLoadFailed -= OnRewardedLoadFailed;
        network.OnDisplayFailed -= OnRewardedDisplayFailed;
        network.OnDisplayed -= OnRewardedDisplayed;
        network.OnClicked -= OnRewardedClicked;
        network.OnHidden -= OnRewardedHidden;
        network.OnReceivedReward -= OnRewardedReceivedReward;
        network.OnRevenuePaid -= OnRewardedRevenuePaid;
        network.OnLoaded -= OnBannerLoaded;
        network.OnLoadFailed -= OnBannerLoadFailed;
        network.OnClicked -= OnBannerClicked;
        network.OnRevenuePaid -= OnBannerRevenuePaid;
        network.OnLoaded -= OnRewardedInterstitialLoaded;
        network.OnLoadFailed -= OnRewardedInterstitialLoadFailed;
        network.OnDisplayFailed -= OnRewardedInterstitialDisplayFailed;
        network.OnDisplayed -= OnRewardedInterstitialDisplayed;
        network.OnClicked -= OnRewardedInterstitialClicked;
        network.OnHidden -= OnRewardedInterstitialHidden;
        network.OnReceivedReward -= OnRewardedInterstitialReceivedReward;
        network.OnRevenuePaid -= OnRewardedInterstitialRevenuePaid;
        network.OnLoaded -= OnMRecLoaded;
        network.OnLoadFailed -= OnMRecLoadFailed;
        network.OnClicked -= OnMRecClicked;
        network.OnRevenuePaid -= OnMRecRevenuePaid;
    }

    /// <summary>
    /// The exclamation mark only quiets the compiler and checks nothing at run time. Members that
    /// go through this property need Start to have run first; before that they fail with a null
    /// reference.
    /// </summary>
    private IAdNetwork Network => network!;

    private void Log(string message) => Engine.Log.Info(message);

    private void OnSdkInitialized()
    {
        Log("MAX SDK Initialized");
        // Each call subscribes before it requests, so even a result reported immediately finds its
        // handler.
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        // The banner must already have been created by InitializeBannerAds, so this call comes
        // last.
        ToggleBannerVisibility();
    }

    /// <summary>Shows a ready rewarded ad whose reward goes to the receiver of <paramref name="reward"/>.</summary>
    public void ShowRewardedAd(RewardType reward)
    {
        // A refused request leaves before rewardType is touched, so it cannot change the reward
        // owed by an earlier ad. The caller gets no result back; the only trace is the log line.
        if (!Network.IsReady(Android_rewarded))
        {
            Log("rewarded Ad not ready...");
            return;
        }
        Log("rewarded Showing...");
        // Written before the ad is shown, because OnRewardedReceivedReward reads it to pick the
        // receiver. With doubleCoins passed in, for example, the reward event later asks
        // rewardReceiver for the doubleCoins screen.
        rewardType = reward;
        Network.ShowRewarded(Android_rewarded);
    }

    /// <summary>Shows a ready rewarded interstitial; nothing in the game asks for one, and its reward pays nothing.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (!Network.IsReady(Android_rewardedInter))
        {
            Log("rewardedInter Ad not ready...");
            return;
        }
        Log("rewardedInter Showing...");
        Network.ShowRewardedInterstitial(Android_rewardedInter);
    }

    /// <summary>Shows the banner; despite its name it never hides it.</summary>
    public void ToggleBannerVisibility()
    {
        Network.ShowBanner(Android_banner);
        Log("Hide Banner");
    }

    private void InitializeInterstitialAds()
    {
        Network.OnLoaded += OnInterstitialLoaded;
        Network.OnLoadFailed += OnInterstitialLoadFailed;
        Network.OnDisplayFailed += OnInterstitialDisplayFailed;
        Network.OnHidden += OnInterstitialHidden;
        Network.OnRevenuePaid += OnInterstitialRevenuePaid;
        // Begins the load cycle; from here the load-failed, display-failed and hidden handlers
        // request the next ad.
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        Network.OnLoaded += OnRewardedLoaded;
        Network.OnLoadFailed += OnRewardedLoadFailed;
        Network.OnDisplayFailed += OnRewardedDisplayFailed;
        Network.OnDisplayed += OnRewardedDisplayed;
        Network.OnClicked += OnRewardedClicked;
        Network.OnHidden += OnRewardedHidden;
        Network.OnReceivedReward += OnRewardedReceivedReward;
        Network.OnRevenuePaid += OnRewardedRevenuePaid;
        LoadRewardedAd();
    }

    // Never called by the game: the format is carried for a build that wants it.
    private void InitializeRewardedInterstitialAds()
    {
        // Follows the rewarded ad's pattern with its own unit id and retry counter, so the two
        // formats would load and back off independently.
        Network.OnLoaded += OnRewardedInterstitialLoaded;
        Network.OnLoadFailed += OnRewardedInterstitialLoadFailed;
        Network.OnDisplayFailed += OnRewardedInterstitialDisplayFailed;
        Network.OnDisplayed += OnRewardedInterstitialDisplayed;
        Network.OnClicked += OnRewardedInterstitialClicked;
        Network.OnHidden += OnRewardedInterstitialHidden;
        Network.OnReceivedReward += OnRewardedInterstitialReceivedReward;
        Network.OnRevenuePaid += OnRewardedInterstitialRevenuePaid;
        LoadRewardedInterstitialAd();
    }

    // Never called by the game, like the toggle below.
    private void InitializeMRecAds()
    {
        Network.OnLoaded += OnMRecLoaded;
        Network.OnLoadFailed += OnMRecLoadFailed;
        Network.OnClicked += OnMRecClicked;
        Network.OnRevenuePaid += OnMRecRevenuePaid;
        // Creates the view without showing it; ToggleMRecVisibility does that. Unlike the
        // full-screen formats, there is no load request or retry to make.
        Network.CreateMRec(Android_MRec, AdBannerPosition.BottomCenter);
    }

    // The log lines name the opposite of what is done, as the banner's does.
    private void ToggleMRecVisibility()
    {
        // The flag is this class's own record and the network is not asked. Starting from false,
        // the first call shows the MREC and sets true, and the second hides it and sets false.
        if (isMRecShowing)
        {
            Network.HideMRec(Android_MRec);
            Log("Show MREC");
        }
        else
        {
            Network.ShowMRec(Android_MRec);
            Log("Hide MREC");
        }
        isMRecShowing = !isMRecShowing;
    }

    private void InitializeBannerAds()
    {
        Network.OnLoaded += OnBannerLoaded;
        Network.OnLoadFailed += OnBannerLoadFailed;
        Network.OnClicked += OnBannerClicked;
        Network.OnRevenuePaid += OnBannerRevenuePaid;
        // The banner has to exist before its background colour is set or it is shown. Its handlers
        // are attached first so that they hear the first load.
        Network.CreateBanner(Android_banner, AdBannerPosition.BottomCenter);
        Network.SetBannerBackgroundColor(Android_banner, new Color(1, 1, 1, 1));
    }

    private void LoadInterstitial()
    {
        Log("Inter.Loading...");
        Network.LoadInterstitial(Android_Inter);
    }

    private void LoadRewardedAd()
    {
        Log("rewarded Loading...");
        Network.LoadRewarded(Android_rewarded);
    }

    private void LoadRewardedInterstitialAd()
    {
        Log("rewardedInter Loading...");
        Network.LoadRewardedInterstitial(Android_rewardedInter);
    }

    /// <summary>
    /// The counter is passed by reference, so the caller's own field goes up and each format keeps
    /// a separate back-off. The load action is the format's own load method, run once after the
    /// delay; if that load fails too, its handler comes back here.
    /// </summary>
    private void RetryLater(ref int attempt, AdErrorCode code, string failureLine, Action load)
    {
        attempt++;
        // The counter has already been raised, so the first failure waits 2^1 = 2 s, the second 4
        // s and the sixth 64 s. Capping the exponent at 6 keeps the seventh and later waits at 64
        // s, while the counter itself goes on rising.
        double delay = Math.Pow(2, Math.Min(6, attempt));
        Log("Load failed: " + code + "\nRetrying in " + delay.ToString(CultureInfo.InvariantCulture) + "s...");
        Log(failureLine + code);
        Invoke(load, (float)delay);
    }

    private void OnInterstitialLoaded(string unitId)
    {
        if (unitId != Android_Inter) return;
        Log("Interstitial loaded");
        // A success ends the run of failures, so the next failure waits 2 s again instead of
        // continuing from the last delay.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_Inter) return;
        RetryLater(ref interstitialRetryAttempt, code, "Interstitial failed to load with error code: ", LoadInterstitial);
    }

    private void OnInterstitialDisplayFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_Inter) return;
        Log("Interstitial failed to display with error code: " + code);
        // Requests a replacement at once and leaves the retry counter alone: only failed loads
        // back off.
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string unitId)
    {
        if (unitId != Android_Inter) return;
        Log("Interstitial dismissed");
        // The shown ad is used up, so the next one is requested as soon as the player closes it.
        LoadInterstitial();
    }

    private void OnInterstitialRevenuePaid(string unitId, double revenue)
    {
        if (unitId == Android_Inter) Log("Interstitial revenue paid");
    }

    private void OnRewardedLoaded(string unitId)
    {
        if (unitId != Android_rewarded) return;
        Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_rewarded) return;
        RetryLater(ref rewardedRetryAttempt, code, "Rewarded ad failed to load with error code: ", LoadRewardedAd);
    }

    private void OnRewardedDisplayFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_rewarded) return;
        Log("Rewarded ad failed to display with error code: " + code);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed(string unitId)
    {
        if (unitId == Android_rewarded) Log("Rewarded ad displayed");
    }

    private void OnRewardedClicked(string unitId)
    {
        if (unitId == Android_rewarded) Log("Rewarded ad clicked");
    }

    private void OnRewardedHidden(string unitId)
    {
        if (unitId != Android_rewarded) return;
        Log("Rewarded ad dismissed");
        // Reloading hangs on the ad closing, not on the reward arriving, so an ad dismissed
        // without a reward is replaced too.
        LoadRewardedAd();
    }

    /// <summary>
    /// The receiver is looked up when the reward arrives, not when the ad was requested, so it is
    /// whichever screen rewardReceiver returns at that moment. If that is null, as with the default
    /// delegate, nothing is paid and a warning is logged.
    /// </summary>
    private void OnRewardedReceivedReward(string unitId, AdReward reward)
    {
        if (unitId != Android_rewarded) return;
        Log("Rewarded ad received reward");
        // The amount the network reports is ignored: the receiver decides what it pays.
        if (rewardReceiver(rewardType) is { } receiver) receiver.OnMaxRewardedAdRewarded();
        else Engine.Log.Warning("No screen receives the reward " + rewardType);
    }

    private void OnRewardedRevenuePaid(string unitId, double revenue)
    {
        if (unitId == Android_rewarded) Log("Rewarded ad revenue paid");
    }

    private void OnBannerLoaded(string unitId)
    {
        if (unitId == Android_banner) Log("Banner ad loaded");
    }

    private void OnBannerLoadFailed(string unitId, AdErrorCode code)
    {
        // Only logged: no retry is scheduled for the banner here, unlike the full-screen formats.
        if (unitId == Android_banner) Log("Banner ad failed to load with error code: " + code);
    }

    private void OnBannerClicked(string unitId)
    {
        if (unitId == Android_banner) Log("Banner ad clicked");
    }

    private void OnBannerRevenuePaid(string unitId, double revenue)
    {
        if (unitId == Android_banner) Log("Banner ad revenue paid");
    }

    private void OnRewardedInterstitialLoaded(string unitId)
    {
        if (unitId != Android_rewardedInter) return;
        Log("Rewarded interstitial ad loaded");
        rewardedInterstitialRetryAttempt = 0;
    }

    private void OnRewardedInterstitialLoadFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_rewardedInter) return;
        // Uses its own counter, so failures here do not lengthen the waits of the plain rewarded
        // ad.
        RetryLater(ref rewardedInterstitialRetryAttempt, code, "Rewarded interstitial ad failed to load with error code: ", LoadRewardedInterstitialAd);
    }

    private void OnRewardedInterstitialDisplayFailed(string unitId, AdErrorCode code)
    {
        if (unitId != Android_rewardedInter) return;
        Log("Rewarded interstitial ad failed to display with error code: " + code);
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialDisplayed(string unitId)
    {
        if (unitId == Android_rewardedInter) Log("Rewarded interstitial ad displayed");
    }

    private void OnRewardedInterstitialClicked(string unitId)
    {
        if (unitId == Android_rewardedInter) Log("Rewarded interstitial ad clicked");
    }

    private void OnRewardedInterstitialHidden(string unitId)
    {
        if (unitId != Android_rewardedInter) return;
        Log("Rewarded interstitial ad dismissed");
        LoadRewardedInterstitialAd();
    }

    private void OnRewardedInterstitialReceivedReward(string unitId, AdReward reward)
    {
        // Nothing is paid for this format.
        if (unitId == Android_rewardedInter) Log("Rewarded interstitial ad received reward");
    }

    private void OnRewardedInterstitialRevenuePaid(string unitId, double revenue)
    {
        if (unitId == Android_rewardedInter) Log("Rewarded interstitial ad revenue paid");
    }

    private void OnMRecLoaded(string unitId)
    {
        if (unitId == Android_MRec) Log("MRec ad loaded");
    }

    private void OnMRecLoadFailed(string unitId, AdErrorCode code)
    {
        // Handled like the banner's failure: logged, with no retry counter and no new request.
        if (unitId == Android_MRec) Log("MRec ad failed to load with error code: " + code);
    }

    private void OnMRecClicked(string unitId)
    {
        if (unitId == Android_MRec) Log("MRec ad clicked");
    }

    private void OnMRecRevenuePaid(string unitId, double revenue)
    {
        if (unitId == Android_MRec) Log("MRec ad revenue paid");
    }
}
