using System.Globalization;
using System.Numerics;
using Corvane.Platform.Animation;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Tweening;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

/// <summary>
/// The coin flight: pays the stored reward amount in as many slices as coins fly from the start point to the coin
/// counter, then unloads its scene. Placed in "Lose", it pays nothing and unloads that scene at once. Each slice is paid
/// out of the coins owed, in the same write, so a kill mid-flight leaves the rest owed for the next start.
/// </summary>
/// <remarks>
/// The points, the flying copies and <see cref="parent"/> share one canvas parent with matching anchors, so that
/// anchored positions are comparable.
/// </remarks>
public sealed class PickUpPath : Component
{
    private const float FlightSeconds = 1f;
    private const float ShrinkSeconds = 1.25f;
    private const float CopyLifeSeconds = 3f;
    public const string HitParameter = "hit";

    public Label textCoins = null!;
    public RectTransform pointStart = null!;
    public RectTransform pointEnd = null!;

    /// <summary>The counter's state machine, with the boolean "hit" raised as each coin lands; may be null.</summary>
    public Animator? anim;
    public int numberOfCoins = 10;
    public float TimeSpwaning = 1f;
    public float SpawnDistance = 150f;
    public bool reverseMovement;
    public Vector2 posStart;
    public GameObject coin = null!;
    public Transform parent = null!;
    public int coinCounter;
    public float outCounter;
    public int coins;
    public int coinsStep;

    private Action? launch, unload, landed;

    protected override void Start()
    {
        Engine.Clock.TimeScale = 1f;
        if (reverseMovement) (pointStart, pointEnd) = (pointEnd, pointStart);
        // A damaged store may hold a negative amount; a flight never takes coins.
        int amount = Math.Max(0, Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, 0));
        coins = amount;
        coinsStep = numberOfCoins == 0 ? 0 : amount / numberOfCoins;
        textCoins.Text = Count(amount);
        coinCounter = numberOfCoins;
        outCounter = numberOfCoins;
        posStart = pointStart.AnchoredPosition;
        launch = transform_pickup;
        unload = Unload;
        landed = AnimationController;
        // Its own scene decides, so a "Lose" loaded while a coin flight runs never pays that flight again.
        if (GameObject.Scene?.Name == Consts.Scene_CoinsReward) transform_pickup();
        else UnloadLose();
    }

    private static string Count(int value) => string.Format(CultureInfo.InvariantCulture, "x{0}", value);

    /// <summary>Launches one coin, then schedules the next launch or the unload.</summary>
    public void transform_pickup()
    {
        var copy = GameObject.Instantiate(coin, parent);
        var rect = copy.GetComponent<RectTransform>()!;
        rect.Rotation = 0f;
        rect.Scale = Vector2.One;
        rect.AnchoredPosition = posStart;
        var middle = posStart + new Vector2(Engine.Random.Range(-SpawnDistance, SpawnDistance), Engine.Random.Range(-SpawnDistance, SpawnDistance));
        var end = pointEnd.AnchoredPosition;
        // Straight segments at constant speed: each takes its share of the flight by length.
        float first = Vector2.Distance(posStart, middle), second = Vector2.Distance(middle, end);
        float firstSeconds = first + second > 0 ? FlightSeconds * first / (first + second) : 0f;
        rect.DOAnchorPos(middle, firstSeconds).SetEase(Ease.Linear)
            .OnComplete(() => rect.DOAnchorPos(end, FlightSeconds - firstSeconds).SetEase(Ease.Linear).OnComplete(landed!));
        rect.DOScale(0f, ShrinkSeconds);

        coins -= coinsStep;
        textCoins.Text = coins > 0 ? Count(coins) : "";
        PlayerDataManager.Instance!.PayOwedCoins(coinsStep);
        Invoke(() => GameObject.Destroy(copy), CopyLifeSeconds);

        coinCounter--;
        if (coinCounter <= 0)
        {
            if (coins > 0)
            {
                textCoins.Text = "";
                PlayerDataManager.Instance!.PayOwedCoins(coins);
                coins = 0;
            }
            Invoke(unload!, ShrinkSeconds);
        }
        else
        {
            Invoke(launch!, TimeSpwaning / outCounter);
        }
    }

    /// <summary>Raises "hit": the counter plays its hit; the end of that clip calls <see cref="stop"/>.</summary>
    public void AnimationController() => anim?.SetBool(HitParameter, true);

    public void stop() => anim?.SetBool(HitParameter, false);

    public void Unload() => Engine.Scenes.UnloadSceneAsync(Consts.Scene_CoinsReward);

    public void UnloadLose() => Engine.Scenes.UnloadSceneAsync(Consts.Scene_Lose);
}
