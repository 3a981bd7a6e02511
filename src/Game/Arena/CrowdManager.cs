using Corvane.Platform.Core;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Seats spectators for every bout, splits them into the player's supporters (the main crowd) and the opponent's,
/// lets them cheer during the bout and react to its result. Figures come from the first pool and go back in bulk.
/// </summary>
public sealed class CrowdManager : Component
{
    /// <summary>Each side of the stands belongs wholly to one crowd; otherwise every figure joins one at random.</summary>
    public bool useScetions;

    /// <summary>In sections mode, the right stands hold the main crowd.</summary>
    public bool mainCrowdOnRight;

    /// <summary>Every seat gets a figure; otherwise each seat is filled with probability one half.</summary>
    public bool allSeatsTaken;

    public string[] cheerTriggers = [FigureAnimator.TriggerCheer];
    public string[] winTriggers = [FigureAnimator.TriggerCelebrate];
    public string[] loseTriggers = [FigureAnimator.TriggerDespair];

    /// <summary>All are emptied at setup; the first one supplies the figures.</summary>
    public ObjectPooler[] crowdAvatarsPoolers = [];

    public Transform[] rightCrowd = [], leftCrowd = [];

    public List<FigureAnimator> mainCrowdAnimators = new();
    public List<FigureAnimator> otherCrowdAnimators = new();

    /// <summary>Whether the player won the last bout.</summary>
    public bool mainWin;

    public void Setup()
    {
        mainCrowdAnimators.Clear();
        otherCrowdAnimators.Clear();
        foreach (var pooler in crowdAvatarsPoolers) pooler.UnpoolAll();
        Seat(rightCrowd, mainCrowdOnRight, 0);
        Seat(leftCrowd, !mainCrowdOnRight, rightCrowd.Length);
        SwitchCheeringAnimations();
        mainWin = false;
    }

    public void SetWinState(bool mainWin)
    {
        this.mainWin = mainWin;
        SwitchWinAnimations();
    }

    /// <param name="firstSeat">The number of the stand's first seat, which picks what its spectator wears.</param>
    private void Seat(Transform[] seats, bool mainInSections, int firstSeat)
    {
        for (int i = 0; i < seats.Length; i++)
        {
            if (!allSeatsTaken && Engine.Random.Value() < 0.5f) continue;
            var figure = GenerateAvatar(crowdAvatarsPoolers[0], seats[i]);
            if (figure is null) continue;
            figure.GameObject.GetComponent<SpectatorLook>()?.Dress(firstSeat + i);
            bool main = useScetions ? mainInSections : Engine.Random.Value() >= 0.5f;
            (main ? mainCrowdAnimators : otherCrowdAnimators).Add(figure);
        }
    }

    /// <returns>Null when the pool is spent and may not grow.</returns>
    internal static FigureAnimator? GenerateAvatar(ObjectPooler avatarsPooler, Transform parent)
    {
        var figure = avatarsPooler.PoolObject();
        if (figure is null) return null;
        figure.Transform.SetParent(parent, false);
        figure.SetActive(true);
        return figure.GetComponent<FigureAnimator>();
    }

    internal void SwitchCheeringAnimations()
    {
        foreach (var figure in mainCrowdAnimators) figure.SetTrigger(RandomOf(cheerTriggers));
        foreach (var figure in otherCrowdAnimators) figure.SetTrigger(RandomOf(cheerTriggers));
    }

    internal void SwitchWinAnimations()
    {
        foreach (var figure in mainCrowdAnimators) figure.SetTrigger(RandomOf(mainWin ? winTriggers : loseTriggers));
        foreach (var figure in otherCrowdAnimators) figure.SetTrigger(RandomOf(mainWin ? loseTriggers : winTriggers));
    }

    private static string RandomOf(string[] triggers) => triggers[Engine.Current.Random.Range(0, triggers.Length)];
}
