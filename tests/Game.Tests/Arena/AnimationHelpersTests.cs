using System.Numerics;
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Arena;

public sealed class AnimationHelpersTests
{
    private static readonly FigurePalette Palette = new(Color.Red, Color.Blue, Color.White, Color.Black, FigureHeadwear.Hair);

    private static FigureAnimator[] Figures(GameHost host, int count)
    {
        var template = FigureFactory.CreateTemplate("Figure", Palette);
        var figures = new FigureAnimator[count];
        host.Build(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                figures[i] = GameObject.Instantiate(template).GetComponent<FigureAnimator>()!;
                figures[i].Transform.LocalPosition = new Vector3(i * 0.8f, 0f, 0f);
            }
        });
        return figures;
    }

    [Fact]
    public void In_the_game_a_fall_backward_turns_into_the_current_arenas_own_fall()
    {
        using var main = new GameManagerMainGame(seed: 3);
        main.ToMenu();
        var figure = main.Manager.mainPlayer.Animator[0];
        string trigger = main.Manager.Enviroment!.trigger;
        Assert.Contains(ArenaContent.All, arena => arena.FallTrigger == trigger);

        figure.SetTrigger(FigureAnimator.TriggerFallBackward);

        Assert.Equal(trigger, figure.GetCurrentStateInfo().Name);
        Assert.Equal(FigureState.FallBackward, figure.State);
    }

    public static TheoryData<string> ArenaFalls()
    {
        var data = new TheoryData<string>();
        foreach (var arena in ArenaContent.All) data.Add(arena.FallTrigger);
        return data;
    }

    [Theory]
    [MemberData(nameof(ArenaFalls))]
    public void Every_arenas_fall_brings_the_figure_down_and_ends_in_a_celebration(string trigger)
    {
        using var host = new GameHost();
        var figure = Figures(host, 1)[0];
        // No arena without a match: the fall backward waits for one.
        figure.SetTrigger(FigureAnimator.TriggerFallBackward);
        Assert.Equal(FigureAnimator.TriggerFallBackward, figure.GetCurrentStateInfo().Name);

        figure.SetTrigger(trigger);
        Assert.Equal(trigger, figure.GetCurrentStateInfo().Name);
        host.Step(48);
        Assert.InRange(figure.transHead.Position.Y, -0.05f, 0.5f);
        host.Step(60);
        Assert.Equal(FigureState.Celebrate, figure.State);
    }

    [Fact]
    public void Leaving_the_stage_selected_jump_starts_a_random_dance_and_each_dance_comes_back_to_it()
    {
        using var host = new GameHost(seed: 5);
        var figures = Figures(host, 24);
        foreach (var figure in figures) figure.SetTrigger(FigureAnimator.TriggerStageSelected);

        host.Step(90);
        var danced = new HashSet<string>();
        foreach (var figure in figures)
        {
            Assert.Equal(FigureState.Dance, figure.State);
            string dance = figure.GetCurrentStateInfo().Name;
            Assert.Contains(dance, FigureClips.Dances);
            danced.Add(dance);
        }
        Assert.Equal(FigureClips.Dances.Length, danced.Count);

        host.Step(150);
        Assert.All(figures, f => Assert.Equal(FigureState.StageSelected, f.State));
    }

    [Fact]
    public void A_figure_sent_back_to_stage_idle_before_its_dance_stays_idle()
    {
        using var host = new GameHost();
        var figure = Figures(host, 1)[0];
        figure.SetTrigger(FigureAnimator.TriggerStageSelected);
        host.Step(30);

        figure.SetTrigger(FigureAnimator.TriggerStageIdle);
        host.Step(300);

        Assert.Equal(FigureState.StageIdle, figure.State);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(1, -1)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void An_event_number_raises_its_own_set_entry_and_nothing_else(int eventKey, int raised)
    {
        var raisedBy = new List<int>();
        var handler = new AnimationEventsHandler { animationEvents = [() => raisedBy.Add(0), null, () => raisedBy.Add(2)] };

        handler.HandleEvent(eventKey);

        Assert.Equal(raised < 0 ? [] : [raised], raisedBy);
    }

    [Fact]
    public void A_pulling_figure_raises_its_tug_event_once_per_heave()
    {
        using var host = new GameHost();
        var figure = Figures(host, 1)[0];
        int tugs = 0, landings = 0;
        var handler = figure.GetComponent<AnimationEventsHandler>()!;
        handler.animationEvents[FigureClips.EventTug] = () => tugs++;
        handler.animationEvents[FigureClips.EventLanding] = () => landings++;

        figure.SetTrigger(FigureAnimator.TriggerPulling);
        host.Step(240);
        Assert.Equal(5, tugs);
        Assert.Equal(0, landings);

        figure.SetTrigger(FigureAnimator.TriggerFallBackward);
        host.Step(120);
        Assert.Equal(5, tugs);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void Thirty_figures_pulling_falling_cheering_and_dancing_allocate_nothing_per_frame()
    {
        using var host = new GameHost();
        var figures = Figures(host, 30);
        string[] triggers =
        [
            FigureAnimator.TriggerPulling, FigureAnimator.TriggerFallBackward, FigureAnimator.TriggerFallSnow, FigureAnimator.TriggerCheer,
            FigureAnimator.TriggerDespair, FigureAnimator.TriggerStageSelected, FigureAnimator.TriggerShowingMuscles, FigureAnimator.TriggerReset,
        ];
        void Frames()
        {
            for (int frame = 0; frame < 240; frame++)
            {
                if (frame % 30 == 0)
                    for (int i = 0; i < figures.Length; i++) figures[i].SetTrigger(triggers[(i + frame / 30) % triggers.Length]);
                host.Step();
            }
        }
        Frames();
        figures[0].GetComponent<RagdollDeath>()!.setState(true);
        // The physics allocates once when the thrown figure first lands; that is warm-up, not per frame.
        host.Step(180);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.True(figures[0].GetComponent<RagdollDeath>()!.isRagdollOn);
    }
}
