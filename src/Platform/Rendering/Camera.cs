using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Imaging;

namespace Corvane.Platform.Rendering;

/// <summary>
/// A perspective view from its object's placement, looking along the object's forward (+z) with +x to the right of the
/// picture. Cameras draw in ascending <see cref="Depth"/>, into the window or their <see cref="TargetTexture"/>.
/// Screen points are pixels from the top left, like pointer positions.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    internal int RegistrySlot = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Where the camera draws; null for the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// Skips this camera's drawing while it stays enabled (still <see cref="Main"/> for rays, shakes and screen points);
    /// for screens that cover the whole view, where drawing the world behind them is wasted.
    /// </summary>
    public bool DrawingSuspended
    {
        get => suspended || (heldFrame >= 0 && Engine.Clock.FrameCount == heldFrame);
        set => suspended = value;
    }

    private bool suspended;
    private long heldFrame = -1;

    /// <summary>
    /// Skips this camera's drawing for the rest of the current frame only: for a long frame behind an opaque cover, whose
    /// world the next frame draws just as well.
    /// </summary>
    public void SkipDrawThisFrame() => heldFrame = Engine.Clock.FrameCount;

    /// <summary>The engine's first enabled camera tagged "MainCamera", else the one of lowest depth; null when none is enabled.</summary>
    public static Camera? Main => Engine.CurrentOrNull is { } engine ? SceneRenderer.For(engine).MainCamera : null;

    /// <summary>Size in pixels of what the camera draws into.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.Backend.ScreenSize;

    /// <summary>
    /// A displacement of the view in world units, on top of the camera's placement: screen shakes use it so that they
    /// never fight the tweens that move the camera itself.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>World to view space (row-vector convention); the view looks along −z as OpenGL expects.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position + ShakeOffset);
            Matrix4x4.Invert(world, out var view);
            return view * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space (row-vector convention) with OpenGL's depth range of −1 to 1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = Near, far = Far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (n - far), -1,
            0, 0, 2 * far * n / (n - far), 0);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, PixelSize);

    /// <summary>Pixels from the top left in x and y; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix(screenSize.X / screenSize.Y));
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * screenSize.X;
        float y = (0.5f - clip.Y / w * 0.5f) * screenSize.Y;
        return new Vector3(x, y, -view.Z);
    }

    /// <summary>The world point at pixel (x, y) and <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var dir = ViewDirection(new Vector2(screen.X, screen.Y), screenSize);
        return Transform.Position + dir * screen.Z;
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, PixelSize);

    /// <summary>The ray from the near plane through pixel <paramref name="screen"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var dir = ViewDirection(screen, screenSize);
        return new Ray(Transform.Position + dir * Near, dir);
    }

    // A direction whose component along the forward axis is 1.
    private Vector3 ViewDirection(Vector2 screen, Vector2 screenSize)
    {
        float t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = screen.X / screenSize.X * 2f - 1f;
        float ny = 1f - screen.Y / screenSize.Y * 2f;
        var rot = Transform.Rotation;
        return Vector3.Transform(new Vector3(nx * t * screenSize.X / screenSize.Y, ny * t, 1f), rot);
    }

    protected override void OnEnable() => SceneRenderer.For(Engine).Add(this);
    protected override void OnDisable() => SceneRenderer.For(Engine).Remove(this);
}
