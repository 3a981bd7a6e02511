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
    private bool reversed;
    private (int Coins, float Spawning, float Distance, bool Reverse) built;

    // What its scene's build set, for a kept scene shown again.
    protected override void Awake() => built = (numberOfCoins, TimeSpwaning, SpawnDistance, reverseMovement);
    private readonly List<FlyingCoin> flying = new();

    protected override void Start()
    {
        Engine.Clock.TimeScale = 1f;
        if (reverseMovement && !reversed) (pointStart, pointEnd, reversed) = (pointEnd, pointStart, true);
        // A damaged store may hold a negative amount; a flight never takes coins.
        int amount = Math.Max(0, Engine.Preferences.GetInt(Consts.PLayerPrefs_CoinsRewardAmount, 0));
        coins = amount;
        coinsStep = numberOfCoins == 0 ? 0 : amount / numberOfCoins;
        ShowCount(amount);
        coinCounter = numberOfCoins;
        outCounter = numberOfCoins;
        posStart = pointStart.AnchoredPosition;
        flying.EnsureCapacity(numberOfCoins);
        parent.ReserveChildren(parent.ChildCount + numberOfCoins);
        launch ??= transform_pickup;
        unload ??= Unload;
        landed ??= AnimationController;
        // Its own scene decides, so a "Lose" loaded while a coin flight runs never pays that flight again.
        if (GameObject.Scene?.Name == Consts.Scene_CoinsReward) transform_pickup();
        else UnloadLose();
    }

    private readonly char[] countText = new char[12];

    // The amount left shrinks by one slice per coin, written into the label's own text: a new amount makes no string.
    private void ShowCount(int value)
    {
        countText[0] = 'x';
        value.TryFormat(countText.AsSpan(1), out int digits, default, CultureInfo.InvariantCulture);
        textCoins.SetText(countText.AsSpan(0, 1 + digits));
    }

    /// <summary>Launches one coin, then schedules the next launch or the unload.</summary>
    public void transform_pickup()
    {
        var flight = TakeCoin();
        var rect = flight.Rect;
        rect.Rotation = 0f;
        rect.Scale = Vector2.One;
        rect.AnchoredPosition = posStart;
        var middle = posStart + new Vector2(Engine.Random.Range(-SpawnDistance, SpawnDistance), Engine.Random.Range(-SpawnDistance, SpawnDistance));
        var end = pointEnd.AnchoredPosition;
        // Straight segments at constant speed: each takes its share of the flight by length.
        float first = Vector2.Distance(posStart, middle), second = Vector2.Distance(middle, end);
        float firstSeconds = first + second > 0 ? FlightSeconds * first / (first + second) : 0f;
        flight.End = end;
        flight.SecondSeconds = FlightSeconds - firstSeconds;
        rect.DOAnchorPos(middle, firstSeconds).SetEase(Ease.Linear).OnComplete(flight.SecondLeg);
        rect.DOScale(0f, ShrinkSeconds);

        coins -= coinsStep;
        if (coins > 0) ShowCount(coins);
        else textCoins.Text = "";
        PlayerDataManager.Instance!.PayOwedCoins(coinsStep);
        flight.ParkTimer = Invoke(flight.Park, CopyLifeSeconds);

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

    public void Unload()
    {
        // Every coin has shrunk to nothing by now; they wait for the next flight instead of going with the scene.
        for (int i = flying.Count - 1; i >= 0; i--) flying[i].Park();
        Engine.Scenes.RequestUnload(Consts.Scene_CoinsReward);
    }

    /// <summary>
    /// Before its kept scene shows again: coins still out (the scene went early) are parked, the amount cleared, the
    /// settings back to the build's.
    /// </summary>
    public void Rewind()
    {
        for (int i = flying.Count - 1; i >= 0; i--) flying[i].Park();
        textCoins.Text = "";
        if (reversed) (pointStart, pointEnd, reversed) = (pointEnd, pointStart, false);
        (numberOfCoins, TimeSpwaning, SpawnDistance, reverseMovement) = built;
        coinCounter = 0;
        outCounter = 0;
        coins = coinsStep = 0;
    }

    public void UnloadLose() => Engine.Scenes.UnloadSceneAsync(Consts.Scene_Lose);

    /// <summary>A parked coin when one is left from an earlier flight (the scene is built anew each time), else a new copy.</summary>
    private FlyingCoin TakeCoin()
    {
        var parked = Engine.GetService(static _ => new ParkedCoins());
        FlyingCoin? flight = null;
        while (parked.Free.Count > 0 && flight is null)
        {
            var candidate = parked.Free.Pop();
            if (!candidate.Copy.IsDestroyed) flight = candidate;
        }
        if (flight is null) flight = new FlyingCoin(GameObject.Instantiate(coin, parent), parked);
        else
        {
            flight.Copy.Transform.SetParent(parent, false);
            flight.Copy.SetActive(true);
        }
        flight.Path = this;
        flying.Add(flight);
        return flight;
    }

    /// <summary>The coins between flights: inactive, under an object that outlives the scenes.</summary>
    private sealed class ParkedCoins
    {
        public readonly Stack<FlyingCoin> Free = new();
        private GameObject? holder;

        public Transform Holder
        {
            get
            {
                if (holder is null || holder.IsDestroyed)
                {
                    holder = new GameObject("Parked Coins");
                    holder.DontDestroyOnLoad();
                }
                return holder.Transform;
            }
        }
    }

    /// <summary>One coin copy and its flight; its delegates are made once, so a launch allocates nothing.</summary>
    private sealed class FlyingCoin
    {
        private readonly ParkedCoins parked;

        public FlyingCoin(GameObject copy, ParkedCoins parked)
        {
            this.parked = parked;
            Copy = copy;
            Rect = copy.GetComponent<RectTransform>()!;
            SecondLeg = FlySecondLeg;
            Park = ParkNow;
        }

        public GameObject Copy { get; }
        public RectTransform Rect { get; }
        public PickUpPath? Path;
        public Vector2 End;
        public float SecondSeconds;
        public TimerHandle ParkTimer;
        public Action SecondLeg { get; }
        public Action Park { get; }

        private void FlySecondLeg() => Rect.DOAnchorPos(End, SecondSeconds).SetEase(Ease.Linear).OnComplete(Path!.landed!);

        private void ParkNow()
        {
            if (Path is null) return;
            ParkTimer.Stop();
            Path.flying.Remove(this);
            Path = null;
            if (Copy.IsDestroyed) return;
            Tweens.Stop(Rect);
            Copy.SetActive(false);
            Copy.Transform.SetParent(parked.Holder, false);
            parked.Free.Push(this);
        }
    }
}
