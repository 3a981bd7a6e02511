using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.UI;

namespace MinigamesDemo;

/// <summary>Keeps <see cref="smokeParticlesCount"/> puffs rising from its prototype's spot, each on an endless life loop.</summary>
public sealed class Smoke : Component
{
    public int smokeParticlesCount = 5;
    public GameObject smokePrototype = null!;
    public float minHeight, maxHeight;
    public float minSize, maxSize;
    public float minSpeed, maxSpeed;
    public float spawnShift;
    public ColorGradient colorOverRatio = new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
    public Curve sizeOverRatio = Curve.Constant(1f);
    public readonly List<GameObject> createdSmokeParticles = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < createdSmokeParticles.Count; i++) GameObject.Destroy(createdSmokeParticles[i]);
        createdSmokeParticles.Clear();
        smokePrototype.SetActive(false);
        var parent = smokePrototype.Transform.Parent;
        for (int i = 0; i < smokeParticlesCount; i++)
        {
            var puff = GameObject.Instantiate(smokePrototype, parent);
            puff.SetActive(true);
            createdSmokeParticles.Add(puff);
            StartRoutine(UpdateSmoke(puff));
        }
    }

    private IEnumerator<Wait> UpdateSmoke(GameObject puff)
    {
        var rect = puff.GetComponent<RectTransform>()!;
        var image = puff.GetComponent<Image>();
        var p = rect.AnchoredPosition;
        var random = Engine.Random;
        while (true)
        {
            // From within spawnShift of the spot (the original doubled the spot, which only agrees at the origin).
            var from = p + random.InsideUnitCircle() * random.Range(0f, spawnShift);
            puff.Transform.SetAsFirstSibling();
            float size = random.Range(minSize, maxSize);
            var to = p + new Vector2(0, random.Range(minHeight, maxHeight));
            float speed = random.Range(minSpeed, maxSpeed);
            float t = 0f;
            do
            {
                t += Engine.Clock.DeltaTime * speed;
                rect.SizeDelta = new Vector2(sizeOverRatio.Evaluate(t) * size);
                rect.AnchoredPosition = from + (to - from) * Math.Clamp(t, 0f, 1f);
                if (image is not null) image.Color = colorOverRatio.Evaluate(t);
                yield return Wait.Frame;
            } while (t < 1f);
        }
    }
}
