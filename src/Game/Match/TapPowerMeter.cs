using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

/// <summary>
/// The on-screen power bar that replaces the 3D meter once the indicator is stopped: a slider mark at the locked
/// region's strength and a fill that steps up with every pull of the player's side and drains back when the pulls stop.
/// </summary>
public sealed class TapPowerMeter : Component
{
    private const float SliderTop = 0.91f;
    private const int PullsBeforeDust = 10;

    /// <summary>The live bar, set at creation.</summary>
    public static TapPowerMeter? Instance { get; private set; }

    public GameObject powerBar = null!;
    public Slider maxPowerSlider = null!;
    public Image tappingPowerBar = null!;

    /// <summary>Its children carry the renderers of the 3D meter's region bodies.</summary>
    public Transform regionsMesh = null!;
    public MeshRenderer cursorMesh = null!;
    public ParticleSystem playerSmokeEffect = null!;
    public ParticleSystem opponentSmokeEffect = null!;
    public ParticleSystem playerPerfectTapEffect = null!;
    public List<GameObject> meterFrame = new();

    /// <summary>
    /// The value at which the bar is full. The regions' strengths are small numbers; the bar shows them against this
    /// scale, so that the strongest region's mark sits near the top.
    /// </summary>
    public float fullScale = 1f;

    /// <summary>Seconds the stopped 3D meter stays in view after the lock, so the player sees where it stopped.</summary>
    public float meterHideDelaySeconds;

    public float powerBarValue;
    public float powerBarIncrementer;
    public float maxPower;
    public Tween backwardsTweener;

    /// <summary>Pulls since the bar was set up.</summary>
    public int taps;

    private float fillStart;
    private Func<float> getFillStart = null!, getPowerBarValue = null!;
    private Action<float> setFill = null!, setDrained = null!;
    private Action startDrain = null!, hideMeter = null!;
    private TimerHandle pendingHide;

    protected override void Awake()
    {
        Instance = this;
        // Made once, so that a pull allocates no delegates.
        getFillStart = () => fillStart;
        getPowerBarValue = () => powerBarValue;
        setFill = value => tappingPowerBar.FillAmount = value / fullScale;
        setDrained = value =>
        {
            powerBarValue = value;
            tappingPowerBar.FillAmount = value / fullScale;
        };
        startDrain = StartDrain;
        hideMeter = () => ShowMeter(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows and resets the bar for the locked region, hiding the 3D meter; or hides it and brings the meter back.</summary>
    public void SetupPowerBar(bool activate, float power, PowerMeterRegion region)
    {
        pendingHide.Stop();
        if (!activate)
        {
            ShowMeter(true);
            powerBar.SetActive(false);
            return;
        }

        if (region == PowerMeterRegion.Green) playerPerfectTapEffect.Play();
        if (meterHideDelaySeconds > 0f) pendingHide = Invoke(hideMeter, meterHideDelaySeconds);
        else ShowMeter(false);
        maxPower = power;
        powerBarValue = 0f;
        backwardsTweener.Stop(complete: false);
        tappingPowerBar.FillAmount = 0f;
        maxPowerSlider.MaxValue = fullScale;
        maxPowerSlider.Value = Math.Clamp(maxPower, 0f, SliderTop * fullScale);
        powerBarIncrementer = maxPower / 5f;
        powerBar.SetActive(true);
        taps = 0;
    }

    /// <summary>One pull of the player's side: the fill steps up and then drains again.</summary>
    public void UpdatePowerBar()
    {
        taps++;
        if (taps > PullsBeforeDust)
        {
            playerSmokeEffect.Play();
            opponentSmokeEffect.Play();
        }
        backwardsTweener.Stop(complete: false);

        fillStart = powerBarValue;
        // The fill stops a little short of the slider mark, or just past it.
        float cap = maxPower + (-0.09f + Engine.Random.Range(-0.02f, 0.1f)) * fullScale;
        // A weak region's cap can fall below zero; the bar then stays empty rather than failing.
        powerBarValue = Math.Clamp(powerBarValue + powerBarIncrementer, 0f, Math.Max(0f, cap));
        Tweens.To(getFillStart, setFill, powerBarValue, 0.1f).SetEase(Ease.OutCirc).OnComplete(startDrain);
    }

    private void StartDrain()
    {
        // Quick pulls finish several fills; only the latest drain runs.
        backwardsTweener.Stop(complete: false);
        // Half the locked strength per second, whatever the region: a steady four taps a second fills any region's bar.
        float seconds = maxPower > 0f ? 2f * powerBarValue / maxPower : 0f;
        backwardsTweener = Tweens.To(getPowerBarValue, setDrained, 0f, seconds).SetEase(Ease.Linear);
    }

    private void ShowMeter(bool show)
    {
        for (int i = 0; i < regionsMesh.ChildCount; i++)
        {
            var renderer = regionsMesh.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            if (renderer is not null) renderer.Enabled = show;
        }
        for (int i = 0; i < meterFrame.Count; i++) meterFrame[i].SetActive(show);
        cursorMesh.Enabled = show;
    }
}
