/*
 * Assembles two full-screen panels under the canvas, each a translucent shade with a card of
 * buttons on it, and ties them to one PauseController. Build creates the objects first, hands them
 * to the controller together with the game, the settings and the caller's list of closable panels,
 * and wires the buttons last, since their listeners are methods of that controller. Control then
 * passes from button clicks to the controller, apart from the stay button, which hides its own
 * panel.
 */
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// Builds the pause panel of a bout (resume, settings, quit) and the menu's quit question, both over everything else on
/// the canvas, and the <see cref="PauseController"/> that runs them. Neither tweens: they show while game time stands.
/// </summary>
public static class PausePanel
{
    private static readonly Color Shade = new(0.1f, 0.08f, 0.2f, 0.7f);
    private static readonly Color Red = Color.FromHex("#FF6B6B");

    public static PauseController Build(Transform canvas, GameManager game, SettingsManager settings, List<GameObject> closablePanels)
    {
        var pause = Ui.Stretched(canvas, "Pause Panel");
        pause.AddComponent<Image>().Color = Shade;
        var card = Ui.Panel(pause.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(760, 900), Ui.Cream, 56).Transform;
        card.GameObject.AddComponent<PopIn>();
        Ui.Text(card, "Title", "PAUSED", Ui.Top, new Vector2(0, 70), new Vector2(680, 130), 96, Ui.Ink);
        var resume = Ui.Button(card, "Button Resume", Ui.Top, new Vector2(0, 270), new Vector2(560, 160), Ui.Green, "RESUME", fontSize: 72);
        var openSettings = Ui.Button(card, "Button Settings", Ui.Top, new Vector2(0, 470), new Vector2(560, 160), Ui.Violet, "SETTINGS", fontSize: 72);
        var quit = Ui.Button(card, "Button Quit", Ui.Top, new Vector2(0, 670), new Vector2(560, 160), Red, "QUIT", fontSize: 72);

        // Created after the pause panel and under the same canvas, so it is the later sibling of
        // the two.
        var question = Ui.Stretched(canvas, "Quit Panel");
        question.AddComponent<Image>().Color = Shade;
        var box = Ui.Panel(question.Transform, "Card", Ui.Center, Vector2.Zero, new Vector2(760, 560), Ui.Cream, 56).Transform;
        box.GameObject.AddComponent<PopIn>();
        Ui.Text(box, "Title", "QUIT THE GAME?", Ui.Top, new Vector2(0, 70), new Vector2(680, 130), 80, Ui.Ink);
        var yes = Ui.Button(box, "Button Quit", Ui.Top, new Vector2(-150, 300), new Vector2(270, 150), Red, "QUIT", fontSize: 64);
        var no = Ui.Button(box, "Button Stay", Ui.Top, new Vector2(150, 300), new Vector2(270, 150), Ui.Green, "STAY", fontSize: 64);

        // The controller lives on its own object beside the panels, not inside one, so switching a
        // panel off does not switch the controller off with it.
        var controller = new GameObject("Pause", canvas).AddComponent(new PauseController
        {
            game = game,
            settings = settings,
            pausePanel = pause,
            quitPanel = question,
            closablePanels = closablePanels,
        });
        resume.OnClick.AddListener(controller.Resume);
        openSettings.OnClick.AddListener(controller.OpenSettings);
        quit.OnClick.AddListener(controller.Quit);
        // Both quit buttons call the same method, so Quit has to cope with being called from
        // either panel.
        yes.OnClick.AddListener(controller.Quit);
        no.OnClick.AddListener(() => question.SetActive(false));
        return controller;
    }
}
