/*
 * Compares a bout's state after 60 undrawn steps, and again after PrepareDraw, with a baseline of
 * mesh versions and arm rotations. The undrawn steps must leave the meshes and the spectator's arm
 * alone yet move the fighter's. PrepareDraw must then bring the waiting meshes and the spectator
 * up to date.
 */
using Corvane.Game.Tests.Match;
using Corvane.Platform.Core;
using Corvane.Platform.Rendering;
using Vantorel.Games.Corvane;

namespace Corvane.Game.Tests.Scenes;

/// <summary>A headless bout does no work that only a drawn frame needs; a drawn frame catches up.</summary>
public sealed class HeadlessDrawingTests
{
    [Fact]
    public void Undrawn_frames_of_a_bout_change_no_mesh_and_leave_the_spectators_unposed_until_a_frame_is_drawn()
    {
        using var main = new GameManagerMainGame(seed: 3);
        main.ToPlay();
        main.Step(30);
        var renderer = SceneRenderer.For(main.Game.Engine);
        // Clears work pending from the first 30 steps before the baseline is taken, so the later
        // catch-up stems from the 60 steps that follow.
        renderer.PrepareDraw();
        var meshes = new Dictionary<Mesh, int>();
        foreach (var r in renderer.MeshRenderers)
            if (r.Mesh is { } mesh) meshes[mesh] = mesh.Version;
        var spectator = main.Manager.crowdManager.mainCrowdAnimators[0].transArmR;
        var fighter = main.Manager.mainPlayer.Animator[0].transArmR;
        var spectatorPose = spectator.LocalRotation;
        var fighterPose = fighter.LocalRotation;

        main.TapScreen(10);
        main.Step(60);

        var changed = meshes.Where(m => m.Key.Version != m.Value).Select(m => m.Key.Name).ToArray();
        Assert.Empty(changed);
        Assert.Equal(spectatorPose, spectator.LocalRotation);
        // The fighter's arm must have moved, which shows that the bout was running while the
        // spectator stayed still.
        Assert.NotEqual(fighterPose, fighter.LocalRotation);

        renderer.PrepareDraw();
        Assert.NotEqual(spectatorPose, spectator.LocalRotation);
        var caughtUp = meshes.Where(m => m.Key.Version != m.Value).Select(m => m.Key.Name).ToArray();
        // The rope's tube, the stands' and the contestants' batches, the flags.
        foreach (string name in new[] { "Rope", "Left Stand Batch", "Right Stand Batch", "male_figure_1 Batch" }) Assert.Contains(name, caughtUp);
        Assert.Contains(caughtUp, name => name.EndsWith(" flags", StringComparison.Ordinal));
    }
}
