using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Imaging;
using Corvane.Platform.Rendering;
using Corvane.Platform.UI;

namespace Corvane.Platform.Tests.UI;

/// <summary>A headless engine with one canvas; by default the screen matches the reference resolution (1 pixel per unit).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float screenWidth = 1080, float screenHeight = 1920)
    {
        Host = new HeadlessHost(screenSize: new Vector2(screenWidth, screenHeight));
        Host.Engine.MakeCurrent();
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public UiSystem Ui => UiSystem.For(Host.Engine);

    /// <summary>An object whose rectangle's top-left corner sits at (x, y) of its parent, w × h canvas units.</summary>
    public RectTransform Rect(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var rt = new GameObject(name, parent ?? Root).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Add<T>(string name, float x, float y, float w, float h, Transform? parent = null) where T : Component, new() =>
        Rect(name, x, y, w, h, parent).GameObject.AddComponent<T>();

    /// <summary>The UI as the backend would draw it: the registered layer's commands.</summary>
    public DrawList2D Draw()
    {
        var list = new DrawList2D();
        foreach (var layer in Host.Engine.DrawLayers) layer.Draw(list, Host.Backend.ScreenSize);
        return list;
    }

    public static List<DrawCommand2D> Commands(DrawList2D list)
    {
        var result = new List<DrawCommand2D>();
        for (int i = 0; i < list.Count; i++) result.Add(list[i]);
        return result;
    }

    public static Sprite MakeSprite(int width, int height, Vector4 border = default) =>
        new(new Texture2D(width, height), new RectF(0, 0, width, height), new Vector2(0.5f, 0.5f)) { Border = border };

    public void Dispose() => Host.Dispose();
}
