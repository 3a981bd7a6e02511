using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Match;

/// <summary>
/// A match controller with the player record and both sides, each with a UI health bar of 200 × 20 without animation;
/// regions pull with ratio 1 (Red), 2 (Yellow) and 3 (Green).
/// </summary>
internal sealed class SidesFixture : IDisposable
{
    public SidesFixture(int seed = 1)
    {
        Host = new GameHost(seed: seed);
        Host.Build(_ =>
        {
            Store = new GameObject("Player Data").AddComponent<PlayerDataManager>();
            var managerObject = new GameObject("Game Manager");
            // Only the tables and the pulls are wanted here, not the bout flow that starts on the first frame.
            Manager = managerObject.AddComponent(new GameManager { Enabled = false });
            Manager.regionToSpecsMap[PowerMeterRegion.Red] = new GameManager.RegionSpecs { powerChangeRatio = 1f };
            Manager.regionToSpecsMap[PowerMeterRegion.Yellow] = new GameManager.RegionSpecs { powerChangeRatio = 2f };
            Manager.regionToSpecsMap[PowerMeterRegion.Green] = new GameManager.RegionSpecs { powerChangeRatio = 3f };
            Main = new GameObject("Player").AddComponent<MainPlayerController>();
            Main.healthBar = CreateBar("Player Bar");
            Bot = new GameObject("Opponent").AddComponent<BotPlayerController>();
            Bot.healthBar = CreateBar("Opponent Bar");
            Bot.winEmojis = CreateEffects("Win Emojis", 3);
            Bot.loseEmojis = CreateEffects("Lose Emojis", 3);
            Manager.mainPlayer = Main;
            Manager.botPlayer = Bot;
        });
    }

    public GameHost Host { get; }
    public PlayerDataManager Store { get; private set; } = null!;
    public GameManager Manager { get; private set; } = null!;
    public MainPlayerController Main { get; private set; } = null!;
    public BotPlayerController Bot { get; private set; } = null!;

    public HealthBar2D MainBar => (HealthBar2D)Main.healthBar;
    public HealthBar2D BotBar => (HealthBar2D)Bot.healthBar;

    public void Dispose() => Host.Dispose();

    /// <summary>Figures with an animator and a ragdoll on the root, as the match makes them.</summary>
    public static FigureAnimator[] CreateFigures(string name, bool isEnemy)
    {
        var figures = new FigureAnimator[3];
        for (int i = 0; i < figures.Length; i++)
        {
            var root = new GameObject($"{name} {i}");
            figures[i] = root.AddComponent<FigureAnimator>();
            var ragdoll = root.AddComponent<RagdollDeath>();
            ragdoll._animator = figures[i];
            ragdoll.isEnemy = isEnemy;
        }
        return figures;
    }

    /// <summary>Children with a stopped particle effect each.</summary>
    public static Transform CreateEffects(string name, int count)
    {
        var holder = new GameObject(name);
        for (int i = 0; i < count; i++)
        {
            var effect = new GameObject($"{name} {i}", holder.Transform).AddComponent<ParticleSystem>();
            effect.PlayOnAwake = false;
        }
        return holder.Transform;
    }

    public static List<int> Playing(Transform effects)
    {
        var playing = new List<int>();
        for (int i = 0; i < effects.ChildCount; i++)
            if (effects.GetChild(i).GameObject.GetComponent<ParticleSystem>()!.IsPlaying) playing.Add(i);
        return playing;
    }

    private static HealthBar2D CreateBar(string name)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        var bar = holder.AddComponent<HealthBar2D>();
        bar.baseBar = new GameObject("Base", holder.Transform).AddComponent<RectTransform>();
        bar.baseBar.SizeDelta = new Vector2(200, 20);
        bar.greenBar = new GameObject("Green", holder.Transform).AddComponent<RectTransform>();
        for (int i = 0; i < 2; i++) bar.redBars.Add(new GameObject($"Red {i}", holder.Transform).AddComponent<RectTransform>());
        bar.textHealth = new GameObject("Health", holder.Transform).AddComponent<Label>();
        holder.SetActive(true);
        return bar;
    }
}
