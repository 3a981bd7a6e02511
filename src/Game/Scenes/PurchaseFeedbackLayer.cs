/*
 * Assembles the objects that give feedback on a purchase and hands them to one PurchaseFeedback
 * component. Build makes a canvas at SortOrder, then the sparks, the notice with its text, and two
 * audio sources through Source. The component goes onto the layer object last, with its fields
 * already filled, and is what the caller gets back.
 */
using System.Numerics;
using Corvane.Platform.Audio;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>Builds the purchase notice and sparks on a canvas of their own, above "Main" and below the coin flight.</summary>
public static class PurchaseFeedbackLayer
{
    public const int SortOrder = 40;
    private const int SparkCount = 12;

    public static PurchaseFeedback Build(Engine engine)
    {
        var canvas = Ui.Canvas("Purchase Feedback Canvas", SortOrder).Transform;
        var layer = Ui.Stretched(canvas, "Purchase Feedback").Transform;

        var sparks = new List<Image>(SparkCount);
        var gold = Color.FromHex("#FFD23F");
        for (int i = 0; i < SparkCount; i++)
        {
            // The remainder of i by 3 picks the look: 0 is a gold star, 1 a white star, 2 a gold
            // coin, so twelve sparks give four of each.
            var spark = Ui.Picture(layer, "Spark", i % 3 == 2 ? "coin" : "star", Ui.TopLeft, Vector2.Zero, 88, i % 3 == 1 ? Color.White : gold);
            spark.RectTransform.Pivot = Ui.Center;
            sparks.Add(spark);
        }

        var notice = Ui.Panel(layer, "Notice", Ui.Center, new Vector2(0, -120), new Vector2(820, 230), Ui.Ink.WithAlpha(0.94f), 60);
        // A notice, not a wall: presses go through to the screen below.
        notice.RaycastTarget = false;
        notice.RectTransform.Pivot = Ui.Center;
        var group = notice.GameObject.AddComponent<CanvasGroup>();
        // The group covers the children as well, so the text added below lets presses through too.
        group.BlocksRaycasts = false;
        var text = Ui.Text(notice.Transform, "Text", "", Ui.Center, Vector2.Zero, new Vector2(780, 210), 70, Color.FromHex("#FFE66D"));

        var library = SoundLibrary.For(engine);
        var sounds = new GameObject("Purchase Sounds", layer);
        var purchase = Source(sounds.Transform, "Purchase", library.Get("purchase"));
        var refusal = Source(sounds.Transform, "Short", library.Get("error"));

        return layer.GameObject.AddComponent(new PurchaseFeedback
        {
            notice = notice.RectTransform,
            groupNotice = group,
            textNotice = text,
            sfxPurchase = purchase,
            sfxShort = refusal,
            sparks = sparks,
        });
    }

    /// <summary>
    /// Gives each sound a child object, pairing its source with its own SfxSubscriber; a null clip
    /// still yields a source.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, AudioClip? clip)
    {
        var obj = new GameObject(name, parent);
        var source = obj.AddComponent(new AudioSource { Clip = clip });
        obj.AddComponent<SfxSubscriber>();
        return source;
    }
}
