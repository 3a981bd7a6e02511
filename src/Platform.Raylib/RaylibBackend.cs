using System.Diagnostics;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Rendering;
using Raylib_cs;
using GamepadAxis = Corvane.Platform.Core.GamepadAxis;
using GamepadButton = Corvane.Platform.Core.GamepadButton;

namespace Corvane.Platform.Backend;

/// <summary>
/// A resizable desktop window drawn with Raylib: the engine's cameras in depth order (into the window or their render
/// textures), then every 2D layer. Mouse, touch, keys and gamepads become the engine's input; focus and minimising reach the
/// application services. The only code that calls Raylib; make one per process, on the thread that runs the engine.
/// </summary>
public sealed unsafe class RaylibBackend : IWindowBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
        (Key.F12, KeyboardKey.F12), (Key.S, KeyboardKey.S), (Key.M, KeyboardKey.M), (Key.D, KeyboardKey.D),
        (Key.P, KeyboardKey.P), (Key.F11, KeyboardKey.F11), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.W, KeyboardKey.W),
    ];

    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadMap =
    [
        (GamepadButton.FaceDown, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.FaceRight, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.FaceUp, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb), (GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb),
    ];

    private static readonly (GamepadAxis Axis, Raylib_cs.GamepadAxis Raylib)[] AxisMap =
    [
        (GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX), (GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX), (GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger), (GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    private readonly ButtonEdges[] padEdges = new ButtonEdges[InputState.MaxGamepads * PadMap.Length];
    private readonly float[] padAxes = new float[InputState.MaxGamepads * AxisMap.Length];
    private readonly bool[] padPresent = new bool[InputState.MaxGamepads];

    private readonly RaylibFonts fonts;
    private readonly RaylibMeshCache meshes = new();
    private readonly RaylibTextureCache textures = new();
    // Made by PrepareDrawing or the first 3D frame: compiling its shaders would hold the window's first frame back.
    private RaylibSceneDrawer? sceneDrawer;
    private readonly RaylibDrawList drawListRenderer;
    private readonly RaylibAudioDevice audio;
    private readonly DrawList2D drawList = new();
    private Vector2 lastPointer = new(float.NaN);
    private readonly ButtonEdges[] keyEdges = new ButtonEdges[KeyMap.Length];
    private readonly int[] keyPresses = new int[KeyMap.Length];
    private readonly X11RawButtons? rawButtons;
    private ButtonEdges pointerEdges;
    private bool wasTouching, focused = true, minimized, disposed, framePending;
    private long frame;
    private Shader fxaa;
    private int locFxaaTexel;
    private RenderTexture2D sceneTarget;
    private readonly bool multisampled, overlap;
    private int windowedX, windowedY, windowedWidth, windowedHeight;

    /// <summary>Opens the window; throws when there is no display (check <see cref="WindowHost.IsDisplayAvailable"/> first).</summary>
    /// <remarks>Raylib does not pace frames: the host waits for the next frame itself and samples input meanwhile.</remarks>
    public RaylibBackend(int width = WindowDefaults.Width, int height = WindowDefaults.Height, string title = "Corvane")
    {
        if (!WindowHost.IsDisplayAvailable()) throw new InvalidOperationException(WindowDefaults.NoDisplayMessage);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        multisampled = OpenMultisampled;
        overlap = OverlapPresent;
        if (overlap) SoftwareRendererThreads.LeaveOneProcessor();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        RaylibFonts.BeginLoading();
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetWindowMinSize(180, 240);
        // Escape belongs to the game (it is the back button), not to Raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        rawButtons = X11RawButtons.TryOpen();
        ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        NoteWindowedBounds();
        fonts = new RaylibFonts();
        TextMetrics = new RaylibTextMetrics(fonts);
        drawListRenderer = new RaylibDrawList(fonts, textures);
        audio = new RaylibAudioDevice();
    }

    /// <remarks>
    /// Five steps, one a call: the fonts' atlases; the shaders; the pictures; a draw of the 3D states off screen; the
    /// text and the post-process pass. A software renderer compiles each shader and state at its first draw.
    /// </remarks>
    public bool PrepareDrawing()
    {
        const int side = 16;
        switch (prepareStep++)
        {
            case 0:
                fonts.UploadPending();
                return true;
            case 1:
                sceneDrawer ??= MakeSceneDrawer(makePictures: false);
                return true;
            case 2:
                SceneDrawer.MakePictures();
                return true;
            case 3:
                warmTarget = Raylib.LoadRenderTexture(side, side);
                Raylib.BeginTextureMode(warmTarget);
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                SceneDrawer.WarmUp(new Vector2(side));
                Raylib.EndTextureMode();
                return true;
            case 4:
                var post = Raylib.LoadRenderTexture(side, side);
                Raylib.BeginTextureMode(warmTarget);
                fonts.Draw("Aa", Vector2.Zero, 12f, bold: false, Raylib_cs.Color.White);
                fonts.Draw("Aa", Vector2.Zero, 12f, bold: true, Raylib_cs.Color.White);
                Raylib.EndTextureMode();
                Raylib.BeginTextureMode(post);
                Raylib.SetShaderValue(fxaa, locFxaaTexel, new Vector2(1f / side), ShaderUniformDataType.Vec2);
                Raylib.BeginShaderMode(fxaa);
                Raylib.DrawTextureRec(warmTarget.Texture, new Rectangle(0, 0, side, -side), Vector2.Zero, Raylib_cs.Color.White);
                Raylib.EndShaderMode();
                Raylib.EndTextureMode();
                Raylib.UnloadRenderTexture(post);
                Raylib.UnloadRenderTexture(warmTarget);
                warmTarget = default;
                return false;
            default:
                prepareStep = 5;
                return false;
        }
    }

    public void PrepareTexture(Imaging.Texture2D texture) => textures.Get(texture, frame);

    public void PrepareMesh(Rendering.Mesh mesh)
    {
        if (mesh.VertexCount > 0) meshes.Get(mesh, frame);
    }

    private int prepareStep;
    private RenderTexture2D warmTarget;

    private RaylibSceneDrawer SceneDrawer
    {
        get
        {
            if (sceneDrawer is { } drawer) return drawer;
            return sceneDrawer = MakeSceneDrawer(makePictures: true);
        }
    }

    private RaylibSceneDrawer MakeSceneDrawer(bool makePictures)
    {
        fxaa = Raylib.LoadShaderFromMemory(null, RaylibShaders.FxaaFragment);
        locFxaaTexel = Raylib.GetShaderLocation(fxaa, "texelSize");
        return new RaylibSceneDrawer(meshes, textures, makePictures);
    }

    /// <summary>
    /// Whether the next window opens with four samples per pixel. On a software renderer that costs about three
    /// times an empty frame, and the post-process pass gives most of its picture for far less (the window bench
    /// measures both), so windows open without.
    /// </summary>
    public static bool OpenMultisampled { get; set; }

    /// <summary>
    /// Starts preparing the fonts on workers; the window's constructor does it if nobody did. Call it as early as the
    /// process knows it will open a window.
    /// </summary>
    public static void BeginLoadingFonts() => RaylibFonts.BeginLoading();

    /// <summary>
    /// Whether the next window hands each frame to the driver and presents it at the start of the next one, so that
    /// the game's update runs while a software renderer fills the pixels, rather than waiting for them at the end of
    /// the frame. Off: in paired runs on this shared machine the bout's 3D submission grew more than the update it hid
    /// (the window bench's "--overlap" and its plain-scene line compare the two).
    /// </summary>
    public static bool OverlapPresent { get; set; }

    /// <summary>What the window host is given to open the game's window.</summary>
    public static IWindowBackend Open(int width, int height, string title) => new RaylibBackend(width, height, title);

    public bool HasWindow => true;
    public Vector2 ScreenSize { get; private set; }
    public InputState Input { get; } = new();
    public IAudioDevice Audio => audio;
    public ITextMetrics TextMetrics { get; }
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Where clicks come from: the X server's raw button events once they arrive, else the window's state per pump.</summary>
    public string PointerSource => rawButtons is { HasDelivered: true } ? "raw X events" : "window state";

    /// <summary>Frames per second Raylib measured.</summary>
    public int Fps => Raylib.GetFPS();

    /// <summary>3D draws of the last presented frame over every camera: meshes (each GPU part), sky, shadow and particle batches; the UI is not counted.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>What the GPU holds for the engine now: meshes, textures, render targets (the smoothing pass's too) and their bytes.</summary>
    public (int Meshes, int Textures, int Targets, long Bytes) GpuCopies()
    {
        var (meshCount, meshBytes) = meshes.Held();
        var (textureCount, targetCount, textureBytes) = textures.Held();
        // The smoothing pass's own picture and depth count as a target.
        if (sceneTarget.Id != 0)
        {
            targetCount++;
            textureBytes += (long)sceneTarget.Texture.Width * sceneTarget.Texture.Height * 8;
        }
        return (meshCount, textureCount, targetCount, meshBytes + textureBytes);
    }

    /// <summary>
    /// The C heap keeps what the driver and Raylib free (released meshes' and textures' buffers) unless told; the
    /// driver's shader compiler keeps its code pages although only a new drawing state runs it.
    /// </summary>
    public void TrimFreeMemory()
    {
        CHeapTrim.Run();
        CompilerCodePages.Release();
    }

    /// <summary>The longest the C heap's trim took so far, in milliseconds.</summary>
    public static double LongestHeapTrimMilliseconds => CHeapTrim.LongestMilliseconds;

    /// <summary>Mesh triangles of the last frame's 3D drawing.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Reads the device once more and turns everything gathered since the last frame into this frame's input.</summary>
    public void PollInput(Clock clock)
    {
        SampleInput();
        ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!IsFullscreen) NoteWindowedBounds();
        var position = PointerNow();
        if (position != lastPointer)
        {
            Input.QueuePointerMove(position);
            lastPointer = position;
        }
        Input.BeginFrame();
        audio.Update();
    }

    /// <summary>
    /// Pumps the window's events and queues the presses and releases they hold. Call it often between frames (the
    /// window host does, about every millisecond while it waits): Raylib keeps only a button's state per pump, so a
    /// press and release inside one pump would be lost; keys come from its queue and are kept either way.
    /// </summary>
    public void SampleInput()
    {
        Raylib.PollInputEvents();
        ReadEdges();
    }

    /// <summary>Queues the edges of the last pump (ours, or the one inside presenting a frame).</summary>
    private void ReadEdges()
    {
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool mousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool mouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // Raylib mirrors the mouse as touch point 0 on desktops: count a touch only while the mouse is idle.
        bool touching = Raylib.GetTouchPointCount() > 0 && !mouseDown && !mousePressed && !mouseReleased;
        int presses = touching && !wasTouching ? 1 : 0;
        wasTouching = touching;
        // Read after the window's pump: the server sends a raw event before the window's own, so raw is never behind.
        // A press over the window's visible area is the game's, whoever has the focus.
        int rawPresses = rawButtons?.Drain(Raylib.IsCursorOnScreen()) ?? 0;
        if (rawButtons is { HasDelivered: true } raw) pointerEdges.Sample(presses + rawPresses, raw.IsDown || touching, Input, PointerNow(touching));
        else pointerEdges.Sample(presses + (mousePressed ? 1 : 0), mouseDown || touching, Input, PointerNow(touching));

        Array.Clear(keyPresses);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < KeyMap.Length; i++)
                if ((int)KeyMap[i].Raylib == k) keyPresses[i]++;
        }
        for (int i = 0; i < KeyMap.Length; i++)
            keyEdges[i].Sample(keyPresses[i], Raylib.IsKeyDown(KeyMap[i].Raylib), Input, lastPointer, KeyMap[i].Key);
        ReadGamepads();
    }

    /// <summary>Queues pads plugged in or pulled out since the last pump, and the buttons and axes of those present.</summary>
    private void ReadGamepads()
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool present = Raylib.IsGamepadAvailable(pad);
            if (present != padPresent[pad])
            {
                padPresent[pad] = present;
                if (present) Input.QueueGamepadConnected(pad, Raylib.GetGamepadName_(pad) ?? "");
                else
                {
                    Input.QueueGamepadDisconnected(pad);
                    // The state lives on in Input until the disconnect arrives; start afresh for the next pad here.
                    for (int i = 0; i < PadMap.Length; i++) padEdges[pad * PadMap.Length + i] = default;
                    Array.Fill(padAxes, float.NaN, pad * AxisMap.Length, AxisMap.Length);
                }
            }
            if (!present) continue;
            for (int i = 0; i < PadMap.Length; i++)
            {
                var b = PadMap[i].Raylib;
                padEdges[pad * PadMap.Length + i].SamplePad(Raylib.IsGamepadButtonPressed(pad, b) ? 1 : 0, Raylib.IsGamepadButtonDown(pad, b), Input, pad, PadMap[i].Button);
            }
            for (int i = 0; i < AxisMap.Length; i++)
            {
                float v = Raylib.GetGamepadAxisMovement(pad, AxisMap[i].Raylib);
                // Triggers rest at -1 and pull to 1 here; the engine counts them from 0.
                if (AxisMap[i].Axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger) v = (v + 1f) * 0.5f;
                ref float last = ref padAxes[pad * AxisMap.Length + i];
                if (v == last) continue;
                last = v;
                Input.QueueGamepadAxis(pad, AxisMap[i].Axis, v);
            }
        }
    }

    private static Vector2 PointerNow(bool touching) => touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    private Vector2 PointerNow() => PointerNow(wasTouching);

    /// <summary>
    /// Draws a frame and presents it; with <see cref="OverlapPresent"/> it is only handed to the driver, and presented
    /// at the start of the next call.
    /// </summary>
    public void Render(Engine engine)
    {
        frame++;
        long started = Stopwatch.GetTimestamp();
        long waited = PresentPending();
        long presenting = Stopwatch.GetTimestamp();
        var scene = engine.FindService<SceneRenderer>();
        scene?.PrepareDraw();
        long prepared = Stopwatch.GetTimestamp();
        drawList.Clear();
        var layers = engine.DrawLayers;
        for (int i = 0; i < layers.Count; i++) layers[i].Draw(drawList, ScreenSize);
        long presented = Stopwatch.GetTimestamp();

        sceneDrawer?.ResetCounters();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        if (scene is not null) DrawCameras(engine, scene);
        long sceneDone = Stopwatch.GetTimestamp();
        drawListRenderer.Execute(drawList, frame, ScreenSize);
        Rlgl.DrawRenderBatchActive();
        framePending = true;
        long uiDone = Stopwatch.GetTimestamp();
        if (overlap) GlFlush.Run();
        else waited += PresentPending();
        long submitted = Stopwatch.GetTimestamp();

        DrawCallsLastFrame = sceneDrawer?.DrawCalls ?? 0;
        TrianglesLastFrame = sceneDrawer?.Triangles ?? 0;
        var stats = RenderStats.For(engine);
        stats.DrawCalls = DrawCallsLastFrame;
        stats.Triangles = TrianglesLastFrame;
        long collectTicks = sceneDrawer?.CollectTicks ?? 0;
        stats.DrawSeconds = Seconds(submitted - started);
        stats.CollectSeconds = Seconds(prepared - presenting + collectTicks);
        stats.SceneSeconds = Seconds(sceneDone - presented - collectTicks);
        stats.UiSeconds = Seconds(presented - prepared + uiDone - sceneDone);
        stats.PresentSeconds = Seconds(waited);
        stats.Frames++;
        stats.WindowMultisampled = multisampled;

        meshes.Evict(frame);
        textures.Evict(frame);
        UpdateFocus(engine.Application);
    }

    /// <summary>Presents the frame drawn by the last <see cref="Render"/>, waiting for its pixels, and reads the events presenting pumped; returns the ticks it took.</summary>
    private long PresentPending()
    {
        if (!framePending) return 0;
        long start = Stopwatch.GetTimestamp();
        framePending = false;
        Raylib.EndDrawing();
        ReadEdges();
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// Cameras into textures first, then those onto the screen: straight, or through one shared picture that the
    /// post-process pass smooths onto the screen before the UI.
    /// </summary>
    private void DrawCameras(Engine engine, SceneRenderer scene)
    {
        var cameras = scene.Cameras;
        bool anyOnScreen = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null) anyOnScreen |= !cameras[i].DrawingSuspended;
            else DrawCamera(engine, scene, cameras[i]);
        }
        if (!anyOnScreen) return;
        var aa = RenderSettings.For(engine).Antialiasing;
        bool post = aa == Antialiasing.Fxaa || (aa == Antialiasing.Msaa4x && !multisampled);
        if (post) lastPostFrame = frame;
        else if (sceneTarget.Id != 0 && frame - lastPostFrame > SceneTargetKeptFrames) ReleaseSceneTarget();
        if (post) BeginSceneTarget();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is null) DrawCamera(engine, scene, cameras[i]);
        if (post) EndSceneTarget();
    }

    /// <summary>
    /// The smoothing pass's picture and depth are the window's size (4 MB at 540x960): kept for a few seconds after the
    /// pass was last used (a quality change back and forth reuses them), then let go.
    /// </summary>
    private const long SceneTargetKeptFrames = 600;
    private long lastPostFrame;

    private void ReleaseSceneTarget()
    {
        Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
    }

    private void BeginSceneTarget()
    {
        // The pass after it needs its shader even when no camera ends up drawing.
        _ = SceneDrawer;
        int w = Math.Max(1, (int)ScreenSize.X), h = Math.Max(1, (int)ScreenSize.Y);
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (sceneTarget.Id != 0) ReleaseSceneTarget();
            sceneTarget = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(sceneTarget.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(sceneTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
    }

    private void EndSceneTarget()
    {
        Raylib.EndTextureMode();
        var texture = sceneTarget.Texture;
        var texel = new Vector2(1f / texture.Width, 1f / texture.Height);
        Raylib.SetShaderValue(fxaa, locFxaaTexel, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(fxaa);
        // Render textures come out upside down.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void DrawCamera(Engine engine, SceneRenderer scene, Camera camera)
    {
        if (camera.DrawingSuspended) return;
        if (camera.TargetTexture is { } target)
        {
            var rt = textures.GetTarget(target, frame);
            Raylib.BeginTextureMode(rt);
            SceneDrawer.Draw(engine, scene, camera, new Vector2(target.Width, target.Height), frame);
            Raylib.EndTextureMode();
            if (target.CpuReadback) textures.ReadBack(target);
            return;
        }
        SceneDrawer.Draw(engine, scene, camera, ScreenSize, frame);
    }

    private static float Seconds(long ticks) => (float)(ticks / (double)Stopwatch.Frequency);

    private void UpdateFocus(ApplicationServices app)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            app.SetFocus(focused);
        }
        bool nowMinimized = Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            app.SetPaused(minimized);
        }
    }

    /// <summary>Full screen here is a borderless window over the whole monitor: no video mode change, quick to leave.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullscreen()
    {
        bool leaving = IsFullscreen;
        Raylib.ToggleBorderlessWindowed();
        // Back to the size and place it had, which the system does not always restore by itself.
        if (leaving) PlaceWindow(windowedX, windowedY, windowedWidth, windowedHeight);
    }

    /// <summary>The window's last bounds while not full screen: what a restart should open with.</summary>
    public (int X, int Y, int Width, int Height) WindowedBounds => (windowedX, windowedY, windowedWidth, windowedHeight);

    public void PlaceWindow(int x, int y, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
        NoteWindowedBounds();
    }

    private void NoteWindowedBounds()
    {
        var position = Raylib.GetWindowPosition();
        (windowedX, windowedY) = ((int)position.X, (int)position.Y);
        (windowedWidth, windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Saves the picture of the last presented frame as a PNG, making its folder if needed.</summary>
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Dispose();
        rawButtons?.Dispose();
        if (sceneDrawer is not null)
        {
            sceneDrawer.Dispose();
            Raylib.UnloadShader(fxaa);
        }
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (warmTarget.Id != 0) Raylib.UnloadRenderTexture(warmTarget);
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
    }
}
