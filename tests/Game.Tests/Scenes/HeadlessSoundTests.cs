/*
 * Plays a headless bout through its result and reward back to the menu, then checks that sounds
 * were played on the silent device although no library clip, nor the footstep clip, had its
 * samples made.
 */
using Corvane.Game.Tests.Match;
using Corvane.Platform.Audio;
using Corvane.Platform.Backend;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>Without a device to hear them, the game plays its sounds as always but never synthesizes one.</summary>
public sealed class HeadlessSoundTests
{
    [Fact]
    public void A_headless_bout_plays_its_sounds_without_making_any_samples()
    {
        using var main = new GameManagerMainGame();
        main.ToPlay();
        main.TapScreen(5);
        main.Manager.botPlayer.Pulled(1000f);
        main.SecondsUntil(() => main.Results.Count > 0, 15f);
        main.TakeReward();
        main.SecondsUntil(() => main.Manager.uiMenu.ActiveSelf, 20f);

        var engine = main.Game.Engine;
        // Checked first because unmade clips would prove nothing if no sound had been played.
        Assert.True(((SilentAudioDevice)engine.Backend.Audio).PlayCount > 0);
        var library = SoundLibrary.For(engine);
        foreach (var name in SoundLibrary.Names) Assert.False(library.Get(name).IsMade, name);
        Assert.False(FootstepEffects.Clip(engine).IsMade);
    }
}
