using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Persistence;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

// The avatar and arena tables: figures for each side, the opponent, the arena of each bout, arena unlocks.
public sealed partial class GameManager
{
    private const float FigureSpacing = 0.6f;

    /// <summary>The regular avatars, in the scene's order: the player's choices and the opponents.</summary>
    public OrderedDictionary<string, Avatar> avatarsMap = new();

    /// <summary>The boss avatars; here only used to find an opponent's display name.</summary>
    public OrderedDictionary<string, Avatar> avatarsBossMap = new();

    /// <summary>The arenas; each key is also the arena's preference key (1 = unlocked).</summary>
    public OrderedDictionary<string, Environment> environmentMap = new();

    public Transform transPlayer = null!;
    public Transform transOpponent = null!;
    public Label textOpponentName = null!;

    /// <summary>Whose sky is set from the chosen arena.</summary>
    public RenderSettings skybox = null!;

    /// <summary>Key of the current opponent's avatar; empty at process start.</summary>
    public string opponentAvatar = "";

    /// <summary>Key of the current arena; empty at process start.</summary>
    public string nextEnviroKey = "";

    private readonly List<string> shuffledKeys = new();

    /// <summary>The current arena; null before the first bout preparation.</summary>
    public Environment? Enviroment { get; private set; }

    /// <summary>Arenas that cannot be chosen yet.</summary>
    public int NumberOfLockedMaps
    {
        get
        {
            int locked = 0;
            foreach (var env in environmentMap.Values) if (!env.isUnlocked) locked++;
            return locked;
        }
    }

    /// <summary>Unlocks the first locked arena, in table order; does nothing when all are unlocked.</summary>
    public void UnlockNewMap()
    {
        foreach (var (key, env) in environmentMap)
        {
            if (env.isUnlocked) continue;
            env.isUnlocked = true;
            Engine.Preferences.SetInt(key, 1);
            return;
        }
    }

    /// <summary>Rebuilds the player's figures for the selected avatar (the shops call it after a selection).</summary>
    public void RefreshLocalAvatar()
    {
        string avatar = PlayerDataManager.Instance!.GetAvatar();
        if (mainPlayer.Animator.Length > 0)
        {
            HideFigures(mainPlayer);
            mainPlayer.Animator = GenerateAvatar(avatar, transPlayer, true);
        }
        if (avatar == opponentAvatar) PickOpponentAvatar(avatar);
        // The new figures take the rope over from the hidden ones.
        ropeController.Setup(mainPlayer.Animator, botPlayer.Animator);
    }

    private void UnlockAvatars()
    {
        var data = PlayerDataManager.Instance!;
        foreach (var (key, avatar) in avatarsMap)
        {
            data.UnLockAvatar(key);
            if (avatar.price == 0) data.OwnAvatar(key);
        }
    }

    private void RefreshEnvironments()
    {
        foreach (var (key, env) in environmentMap)
        {
            env.field?.SetActive(false);
            if (!env.isUnlocked) env.isUnlocked = Engine.Preferences.GetInt(key, 0) == 1;
        }
    }

    private void ChooseEnvironment()
    {
        ShuffleKeys(environmentMap.Keys);
        foreach (var key in shuffledKeys)
        {
            if (key != nextEnviroKey && environmentMap[key].isUnlocked)
            {
                nextEnviroKey = key;
                return;
            }
        }
    }

    private void ShowEnvironment()
    {
        if (!environmentMap.TryGetValue(nextEnviroKey, out var env)) return;
        skybox.UseSky(env.materialSkybox);
        env.field?.SetActive(true);
        // A new arena's ground is painted on a worker meanwhile, instead of in the draw that first shows it (the arena
        // of the last bout, shown again, is still on the GPU).
        if (env != Enviroment && env.field is not null && Engine.Backend.HasWindow) SceneUploads.PaintAhead(env.field);
        Enviroment = env;
    }

    /// <summary>
    /// Chooses and builds the opponent. The choice is a function of the player's record alone (game level and avatar),
    /// so a level keeps its opponent from run to run and across a lost bout; consecutive levels never meet the same
    /// opponent while two or more can be chosen.
    /// </summary>
    private void PickOpponentAvatar(string playerAvatar)
    {
        HideFigures(botPlayer);
        int level = PlayerDataManager.Instance?.GetGameLevel() ?? 1;
        if (OpponentForLevel(level, playerAvatar) is { } chosen) opponentAvatar = chosen;
        botPlayer.Animator = GenerateAvatar(opponentAvatar, transOpponent, false);
        if (avatarsMap.TryGetValue(opponentAvatar, out var regular)) textOpponentName.Text = regular.name;
        else if (avatarsBossMap.TryGetValue(opponentAvatar, out var boss)) textOpponentName.Text = boss.name;
    }

    private readonly List<string> opponentRound = new();
    private readonly List<string> previousOpponentRound = new();

    /// <summary>
    /// The regular avatars other than the player's (and other than any that shares the player's display name) are met
    /// in rounds: each round is an order of all of them drawn from the round's number, and level n meets the n-th
    /// opponent counted through the rounds. Null when no avatar can be the opponent.
    /// </summary>
    internal string? OpponentForLevel(int level, string playerAvatar)
    {
        string? playerName = avatarsMap.TryGetValue(playerAvatar, out var own) ? own.name
            : avatarsBossMap.TryGetValue(playerAvatar, out var boss) ? boss.name : null;
        OpponentCandidates(playerAvatar, playerName, opponentRound);
        int count = opponentRound.Count;
        if (count == 0) return null;
        int step = Math.Max(level, 1) - 1;
        int round = step / count, index = step % count;
        RoundOrder(opponentRound, round);
        // A round never opens with the opponent that closed the round before.
        if (index <= 1 && round > 0 && count > 1)
        {
            OpponentCandidates(playerAvatar, playerName, previousOpponentRound);
            RoundOrder(previousOpponentRound, round - 1);
            if (opponentRound[0] == previousOpponentRound[count - 1]) (opponentRound[0], opponentRound[1]) = (opponentRound[1], opponentRound[0]);
        }
        return opponentRound[index];
    }

    private void OpponentCandidates(string playerAvatar, string? playerName, List<string> into)
    {
        into.Clear();
        foreach (var (key, avatar) in avatarsMap)
            if (key != playerAvatar && avatar.name != playerName) into.Add(key);
    }

    /// <summary>A fixed shuffle of <paramref name="keys"/> for the round: the same round always gives the same order.</summary>
    private static void RoundOrder(List<string> keys, int round)
    {
        ulong state = Mix(0x5EED_0F_0BB0_4E47UL + (ulong)round);
        for (int i = keys.Count - 1; i > 0; i--)
        {
            state = Mix(state);
            int j = (int)(state % (ulong)(i + 1));
            (keys[i], keys[j]) = (keys[j], keys[i]);
        }
    }

    // SplitMix64's finaliser: spreads neighbouring round numbers into unrelated orders.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private FigureAnimator[] GenerateAvatar(string avatar, Transform parent, bool isMainPlayer)
    {
        // A boss bought on the reveal screen may be the player's avatar too.
        if (!avatarsMap.TryGetValue(avatar, out var entry) && !avatarsBossMap.TryGetValue(avatar, out entry)) return Array.Empty<FigureAnimator>();
        if (entry.figureTemplate is null) return Array.Empty<FigureAnimator>();
        var figures = new FigureAnimator[3];
        float step = isMainPlayer ? -FigureSpacing : FigureSpacing;
        for (int i = 0; i < 3; i++)
        {
            var figure = GameObject.Instantiate(entry.figureTemplate, parent);
            var ragdoll = figure.GetComponentInChildren<RagdollDeath>(includeInactive: true);
            if (ragdoll is not null) ragdoll.isEnemy = !isMainPlayer;
            figure.Transform.Position += new Vector3(step * i, 0, 0);
            figure.SetActive(true);
            figures[i] = figure.GetComponentInChildren<FigureAnimator>(includeInactive: true)!;
        }
        return figures;
    }

    private static void HideFigures(PlayerController side)
    {
        var figures = side.Animator;
        for (int i = 0; i < figures.Length; i++) figures[i]?.GameObject.SetActive(false);
    }

    /// <summary>A uniformly random order: each key gets a fresh random GUID drawn from the engine's seeded generator.</summary>
    private void ShuffleKeys(IEnumerable<string> keys)
    {
        shuffledKeys.Clear();
        shuffledKeys.AddRange(keys);
        var order = new Dictionary<string, Guid>(shuffledKeys.Count);
        Span<byte> bytes = stackalloc byte[16];
        foreach (var key in shuffledKeys)
        {
            for (int i = 0; i < 16; i += 4) BitConverter.TryWriteBytes(bytes[i..], Engine.Random.NextUInt());
            order[key] = new Guid(bytes);
        }
        shuffledKeys.Sort((a, b) => order[a].CompareTo(order[b]));
    }

    /// <summary>One avatar: display name, shop picture, price and the figure the match copies three times.</summary>
    public sealed class Avatar
    {
        public string name = "";
        public Sprite? image;
        public int price;
        public ObjectPooler? pooler;
        public GameObject? figureTemplate;
        public Transform? stagePos;
    }

    /// <summary>One arena: its scenery, its sky, the fall trigger of its figures, and whether it can be chosen.</summary>
    public sealed class Environment
    {
        public GameObject? field;
        public GradientSky? materialSkybox;
        public string trigger = "";
        public bool isUnlocked;
    }
}
