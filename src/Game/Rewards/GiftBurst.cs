using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// A one-off spray of UI pieces (confetti, stars, coins) thrown up from a point and falling under gravity, spinning and
/// fading at the end of their lives. The pieces are children made beforehand, anchored at the centre of this object's
/// rectangle; each is hidden when its life ends. Its own random generator leaves the game's draws as they are.
/// </summary>
public sealed class GiftBurst : Component
{
    public RectTransform[] pieces = [];

    /// <summary>Colours given to pieces without a picture, one drawn per piece and burst.</summary>
    public Color[] confettiColors = [Color.White];

    public float gravity = 2800f;
    public float drag = 1.1f;
    public float minSpeed = 1000f;
    public float maxSpeed = 2300f;

    /// <summary>Half-angle in degrees of the upward cone the pieces leave in.</summary>
    public float spreadDegrees = 70f;

    public float minLife = 1.2f;
    public float maxLife = 2f;

    private Vector2[] velocity = [];
    private float[] spin = [], age = [], life = [];
    private Graphic[] graphics = [];
    private Color[] baseColor = [];
    private bool[] plain = [];
    private int alive;
    private RandomSource random = null!;

    /// <summary>Pieces still flying.</summary>
    public int Alive => alive;

    protected override void Awake()
    {
        random = new RandomSource(Engine.Random.Seed ^ 0x6A17);
        int n = pieces.Length;
        velocity = new Vector2[n];
        spin = new float[n];
        age = new float[n];
        life = new float[n];
        graphics = new Graphic[n];
        baseColor = new Color[n];
        plain = new bool[n];
        for (int i = 0; i < n; i++)
        {
            graphics[i] = pieces[i].GameObject.GetComponent<Graphic>()!;
            baseColor[i] = graphics[i].Color;
            plain[i] = graphics[i] is Image { Sprite: null };
            pieces[i].GameObject.SetActive(false);
        }
    }

    /// <summary>Throws every piece from <paramref name="origin"/>, relative to the centre of this rectangle.</summary>
    public void Play(Vector2 origin)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            float angle = (-90f + random.Range(-spreadDegrees, spreadDegrees)) * MathUtil.Deg2Rad;
            velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * random.Range(minSpeed, maxSpeed);
            spin[i] = random.Range(-720f, 720f);
            age[i] = 0f;
            life[i] = random.Range(minLife, maxLife);
            var piece = pieces[i];
            piece.AnchoredPosition = origin + random.InsideUnitCircle() * 40f;
            piece.Rotation = random.Range(0f, 360f);
            piece.Scale = Vector2.One;
            if (plain[i]) baseColor[i] = confettiColors[random.Range(0, confettiColors.Length)];
            graphics[i].Color = baseColor[i];
            piece.GameObject.SetActive(true);
        }
        alive = pieces.Length;
    }

    protected override void Update()
    {
        if (alive == 0) return;
        float dt = Engine.Clock.DeltaTime;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.GameObject.ActiveSelf) continue;
            age[i] += dt;
            if (age[i] >= life[i])
            {
                piece.GameObject.SetActive(false);
                alive--;
                continue;
            }
            velocity[i] = velocity[i] * keep + new Vector2(0f, gravity * dt);
            piece.AnchoredPosition += velocity[i] * dt;
            piece.Rotation += spin[i] * dt;
            // Confetti flutters: its width swings as if it turned over.
            if (plain[i]) piece.Scale = new Vector2(MathF.Cos(age[i] * 9f + i), 1f);
            float left = (life[i] - age[i]) / (life[i] * 0.35f);
            graphics[i].Color = baseColor[i].WithAlpha(baseColor[i].A * Math.Clamp(left, 0f, 1f));
        }
    }
}
