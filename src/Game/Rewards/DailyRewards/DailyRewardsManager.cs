using System.Globalization;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Sdk;
using Corvane.Platform.UI;

namespace DailyRewards.Vantorel;

/// <summary>
/// Grants one coin reward per day from a ladder, judged by the time server's clock and never the device's: a reward is
/// ready 24 hours after the last claim; a gap of two whole days or more restarts the ladder at day 1.
/// </summary>
/// <remarks>
/// The countdown runs on game time and only says when to ask again: a reward is granted only once the server's time is
/// a full day after "LastTime", so a fast game clock or a server clock that went back never grants it early.
/// </remarks>
public sealed class DailyRewardsManager : Component
{
    public const string DefaultUrl = "http://127.0.0.1:5080/MobileGames/time.php";
    private const string KeyFirstTime = "FirstTime";
    private const string KeyLastTime = "LastTime";
    private const string KeyDay = "Day";
    private const float FadeSeconds = 0.5f;
    private const string ReadyText = "READY";
    private const string UnknownText = "--:--:--";
    private static readonly TimeSpan Interval = TimeSpan.FromDays(1);

    /// <summary>Raised with the coins of the claimed day.</summary>
    public static event Action<int>? OnRewardGranted;

    public bool RewardReady { get; private set; }

    public bool showOnReady = true;
    public GameObject holder = null!;
    public CanvasGroup canvasGroupHolder = null!;
    public Label textClaim = null!;
    public Label[] textTimers = [];
    public RewardDay[] days = [];
    public string url = DefaultUrl;

    /// <summary>The caption over the countdown: "NEXT REWARD IN" while waiting, another line while ready; may be null.</summary>
    public Label? textTimerCaption;

    /// <summary>
    /// True while the menu is on screen with nothing over it; the panel opens by itself only then. Null: at once.
    /// </summary>
    public Func<bool>? isMenuShown;

    /// <summary>Seconds <see cref="isMenuShown"/> must hold without a break before the panel opens by itself.</summary>
    public float menuSettleSeconds = 0.25f;

    /// <summary>Real seconds after which a time request counts as failed.</summary>
    public float requestTimeoutSeconds = 10f;

    /// <summary>The longest wait between two failed time requests; the wait doubles from 1 s up to it.</summary>
    public float maxRetrySeconds = 60f;

    private string? newTime;
    private bool once;
    private DateTime arrivalTime;
    private DateTime departureTime;
    private TimeSpan travelTime;
    private int hour, min, sec;
    private TimerHandle timer;
    private RoutineHandle fade;
    private bool showPending;
    private float menuFreeSeconds;
    private bool loggedClockBehind;
    private int shortChecks;

    protected override void Start()
    {
        holder.SetActive(false);
        canvasGroupHolder.Alpha = 0f;
        WriteTimers(UnknownText, "CHECKING THE TIME");
        StartRoutine(GetBackendTime());
    }

    protected override void Update()
    {
        if (!showPending) return;
        if (!RewardReady)
        {
            showPending = false;
            return;
        }
        if (isMenuShown is not null)
        {
            // The menu must stay free a moment: a screen closing hands over to the loading cover a frame later.
            if (!isMenuShown())
            {
                menuFreeSeconds = 0f;
                return;
            }
            menuFreeSeconds += Engine.Clock.DeltaTime;
            if (menuFreeSeconds < menuSettleSeconds) return;
        }
        showPending = false;
        // Opened by hand meanwhile: it only needs the ready tile, not a second fade in.
        if (holder.ActiveSelf) PrepareRewardeMenu();
        else Show();
    }

    /// <summary>
    /// Opens the panel once the menu has been shown with nothing over it for <see cref="menuSettleSeconds"/>; without a
    /// menu check, at once.
    /// </summary>
    public void ShowWhenMenuShown()
    {
        showPending = true;
        menuFreeSeconds = 0f;
        Update();
    }

    public void Show()
    {
        PrepareRewardeMenu();
        Fade(ActivatePanelReward());
    }

    public void PrepareRewardeMenu()
    {
        int d = Engine.Preferences.GetInt(KeyDay);
        for (int i = 0; i < days.Length; i++)
        {
            days[i].day.Setup(i, days[i].value);
            days[i].day.UnCollected();
        }
        for (int i = 0; i < Math.Min(d - 1, days.Length); i++) days[i].day.Collected();
        // A stored day outside the ladder marks no tile; the claim reports it.
        if (RewardReady)
        {
            if (d >= 1 && d <= days.Length) days[d - 1].day.Ready();
            textClaim.Text = "COLLECT";
        }
        else textClaim.Text = "CLOSE";
    }

    public void ClaimRewardButton()
    {
        if (!RewardReady)
        {
            Fade(DeactivatePanelReward());
            return;
        }
        if (once) return;
        once = true;

        int d = Engine.Preferences.GetInt(KeyDay);
        if (d < 1 || d > days.Length)
        {
            // Nothing was granted; with the ladder started again the next press claims day 1.
            Engine.Log.Error("Wrong Day Format");
            Engine.Preferences.SetInt(KeyDay, 1);
            PrepareRewardeMenu();
            once = false;
            return;
        }
        days[d - 1].day.Collected();
        Engine.Log.Info("Claim Reward Day " + d);
        textClaim.Text = "CLOSE";
        RewardReady = false;

        // The claimed day is stored before the payout saves its owed coins, so no write holds the coins without the day.
        int next = d == days.Length ? 1 : d + 1;
        Engine.Preferences.SetString(KeyFirstTime, "1");
        Engine.Preferences.SetInt(KeyDay, next);
        Engine.Preferences.SetString(KeyLastTime, newTime ?? "");
        OnRewardGranted?.Invoke(days[d - 1].value);
        Timer(24, 0, 0);
    }

    public void CloseButton() => Fade(DeactivatePanelReward());

    private IEnumerator<Wait> GetBackendTime()
    {
        yield return Wait.For(FetchTime(startup: true));
        if (!Engine.Preferences.HasKey(KeyFirstTime))
        {
            Engine.Preferences.SetInt(KeyDay, 1);
        }
        else
        {
            if (!WaitedLongEnough(0)) yield break;
            if (travelTime.Days >= 2) Engine.Preferences.SetInt(KeyDay, 1);
        }
        BecomeReady();
    }

    private IEnumerator<Wait> GetNewTime()
    {
        yield return Wait.For(FetchTime(startup: false));
        if (Engine.Preferences.HasKey(KeyFirstTime) && !WaitedLongEnough(++shortChecks)) yield break;
        BecomeReady();
    }

    /// <summary>
    /// Measures the server's time since "LastTime" (an unreadable one counts as long ago); short of a full day it starts
    /// the countdown to the rest of it and says false. After <paramref name="shortChecks"/> checks in a row that found
    /// the day short, the next one waits at least 2, 4 … s up to <see cref="maxRetrySeconds"/>, so that a server whose
    /// clock stands still is not asked every few seconds.
    /// </summary>
    private bool WaitedLongEnough(int shortChecks)
    {
        // Unreadable text reads as the earliest time: a lost "LastTime" is long ago, a lost server time is not yet.
        if (!TryParse(Engine.Preferences.GetString(KeyLastTime), out departureTime)) departureTime = DateTime.MinValue;
        if (!TryParse(newTime, out arrivalTime)) arrivalTime = DateTime.MinValue;
        travelTime = arrivalTime - departureTime;
        if (travelTime >= Interval)
        {
            this.shortChecks = 0;
            return true;
        }
        if (travelTime < TimeSpan.Zero && !loggedClockBehind)
        {
            loggedClockBehind = true;
            Engine.Log.Warning("Server time " + LogText.Quote(newTime) + " is before the last claim " + LogText.Quote(Engine.Preferences.GetString(KeyLastTime))
                + "; the next reward waits a full day from that claim");
        }
        // A tick ends the countdown only after it reads 00:00:00, hence one second less: 23 − h, 59 − m, 59 − s.
        long floor = shortChecks == 0 ? 0 : (long)Math.Min(maxRetrySeconds, Math.Pow(2, Math.Min(shortChecks, 30)));
        long left = Math.Max(floor, (long)Math.Ceiling((Interval - travelTime).TotalSeconds)) - 1;
        left = Math.Max(0L, left);
        Timer((int)Math.Min(left / 3600, int.MaxValue), (int)(left / 60 % 60), (int)(left % 60));
        return false;
    }

    /// <summary>
    /// Asks for the server time until a reply parses, keeping it in <see cref="newTime"/>. Failures wait 1, 2, 4 … s up
    /// to <see cref="maxRetrySeconds"/>, so that an unreachable server is not flooded; only the first of a run is logged.
    /// </summary>
    private IEnumerator<Wait> FetchTime(bool startup)
    {
        float retry = 1f;
        bool logged = false;
        while (true)
        {
            var request = WebRequests.Get(url, requestTimeoutSeconds);
            yield return request.Wait;
            string body = request.Text;
            bool parsed = request.Succeeded && TryParse(body, out _);
            if (!startup && (parsed || !logged)) Engine.Log.Info(LogText.Quote(body));
            if (parsed)
            {
                newTime = body;
                yield break;
            }
            if (startup && !logged) Engine.Log.Error("null: call backend again " + LogText.Quote(body.Length > 0 ? body : request.Error));
            logged = true;
            yield return Wait.Seconds(retry);
            retry = Math.Min(retry * 2f, maxRetrySeconds);
        }
    }

    private void BecomeReady()
    {
        RewardReady = true;
        WriteTimers(ReadyText, "TODAY'S REWARD IS");
        if (showOnReady) ShowWhenMenuShown();
    }

    /// <summary>
    /// Reads the time service's form ("2026-12-23 05:14:05") and other invariant forms the same on every machine: the
    /// player's culture may count years in another calendar (Thai, Umm al-Qura, Persian) or order the fields otherwise.
    /// </summary>
    internal static bool TryParse(string? text, out DateTime time)
    {
        const DateTimeStyles styles = DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        return DateTime.TryParseExact(text, ServiceTimeFormat, CultureInfo.InvariantCulture, styles, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out time);
    }

    private const string ServiceTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private void Timer(int hours, int minutes, int seconds)
    {
        hour = hours;
        min = minutes;
        sec = seconds;
        timer.Stop();
        timer = InvokeRepeating(UpdateTimer, 1f, 1f);
        // Shown at once, so the labels never keep a stale text until the first tick.
        WriteTimers(Countdown(), null);
    }

    private void UpdateTimer()
    {
        if (sec != 0) sec--;
        else if (min != 0) { min--; sec = 59; }
        else if (hour != 0) { hour--; min = 59; sec = 59; }
        else
        {
            timer.Stop();
            WriteTimers(Countdown(), null);
            StartRoutine(GetNewTime());
            return;
        }
        WriteTimers(Countdown(), null);
    }

    // Once a second while the countdown shows: formatted into a reused buffer, which the labels copy into their own text.
    private ReadOnlySpan<char> Countdown()
    {
        var written = countdownChars.AsSpan();
        int length = 0;
        Two(hour, written, ref length);
        written[length++] = ':';
        Two(min, written, ref length);
        written[length++] = ':';
        Two(sec, written, ref length);
        return written[..length];

        static void Two(int value, Span<char> into, ref int at)
        {
            value.TryFormat(into[at..], out int chars, "00", CultureInfo.InvariantCulture);
            at += chars;
        }
    }

    // Room for the longest wait an int of hours can show.
    private readonly char[] countdownChars = new char[32];

    private void WriteTimers(ReadOnlySpan<char> text, string? caption)
    {
        for (int i = 0; i < textTimers.Length; i++) textTimers[i].SetText(text);
        if (textTimerCaption is not null) textTimerCaption.Text = caption ?? "NEXT REWARD IN";
    }

    /// <summary>Writes every countdown label alike, and the caption over them unless <paramref name="caption"/> is null.</summary>
    private void WriteTimers(string text, string? caption)
    {
        for (int i = 0; i < textTimers.Length; i++) textTimers[i].Text = text;
        if (textTimerCaption is not null) textTimerCaption.Text = caption ?? "NEXT REWARD IN";
    }

    private void Fade(IEnumerator<Wait> routine)
    {
        fade.Stop();
        fade = StartRoutine(routine);
    }

    private IEnumerator<Wait> ActivatePanelReward()
    {
        holder.SetActive(true);
        float t = 0f;
        while (t < FadeSeconds)
        {
            t += Engine.Clock.DeltaTime;
            canvasGroupHolder.Alpha = Math.Clamp(t * 2f, 0f, 1f);
            yield return Wait.Frame;
        }
        canvasGroupHolder.Alpha = 1f;
        once = false;
    }

    private IEnumerator<Wait> DeactivatePanelReward()
    {
        float t = FadeSeconds;
        while (t > 0f)
        {
            t -= Engine.Clock.DeltaTime;
            canvasGroupHolder.Alpha = Math.Clamp(t * 2f, 0f, 1f);
            yield return Wait.Frame;
        }
        canvasGroupHolder.Alpha = 0f;
        holder.SetActive(false);
        once = false;
    }
}
