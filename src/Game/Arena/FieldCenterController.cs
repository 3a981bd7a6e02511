using System.Collections.Concurrent;
using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Physics;
using Corvane.Platform.UI;

namespace Vantorel.Games.Corvane;

/// <summary>
/// The body on the field's centre line. A contestant touching it gets effects where it touched and raises
/// <see cref="playerInEvents"/>; one leaving it carries effects away and raises <see cref="playerOutEvents"/>.
/// Works through trigger overlaps: its object needs a trigger collider (and a body, so that pairs form with bodiless colliders).
/// </summary>
public sealed class FieldCenterController : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public GameObject[] playerInVFX = [];
    public UiEvent playerInEvents = new();
    public GameObject[] playerOutVFX = [];
    public UiEvent playerOutEvents = new();

    /// <summary>Colliders of each body (a contestant's figure, or a lone object) touching the centre now.</summary>
    // Sized for every figure and limb of a bout, so that a crossing never grows them.
    private readonly Dictionary<GameObject, int> touching = new(32);

    /// <summary>The body each touching collider was counted for, so its exit finds it even if the figure came apart.</summary>
    private readonly Dictionary<Collider, GameObject> countedFor = new(128);

    /// <summary>The log lines by centre, direction and tag, made once: bodies cross the centre all bout long, every bout.</summary>
    private static readonly ConcurrentDictionary<(string Name, string Direction, string Tag), string> lines = new();

    protected override void OnEnable()
    {
        touching.Clear();
        countedFor.Clear();
        foreach (var vfx in playerInVFX) vfx.SetActive(false);
        foreach (var vfx in playerOutVFX) vfx.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        // Once per body that starts touching, not once per limb.
        var body = BodyOf(other);
        countedFor[other] = body;
        touching.TryGetValue(body, out int count);
        touching[body] = count + 1;
        if (count == 0) Debug.Log(Line("IN", other.GameObject.Tag));
        if (other.GameObject.Tag != Consts.Tags_Avatar) return;
        var point = ContactPoint(other);
        foreach (var vfx in playerInVFX)
        {
            vfx.Transform.Position = point;
            vfx.SetActive(true);
        }
        playerInEvents.Invoke();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!countedFor.Remove(other, out var body)) body = BodyOf(other);
        if (touching.TryGetValue(body, out int count) && count > 1) touching[body] = count - 1;
        else
        {
            touching.Remove(body);
            Debug.Log(Line("OUT", other.GameObject.Tag));
        }
        if (other.GameObject.Tag != Consts.Tags_Avatar) return;
        foreach (var vfx in playerOutVFX)
        {
            vfx.Transform.SetParent(other.Transform, false);
            vfx.Transform.LocalPosition = Vector3.Zero;
            vfx.Transform.LocalRotation = Quaternion.Identity;
            vfx.SetActive(true);
        }
        playerOutEvents.Invoke();
    }

    private string Line(string direction, string? tag) =>
        lines.GetOrAdd((GameObject.Name, direction, tag ?? ""), static key => $"FieldCenterController {key.Name} {key.Direction} {key.Tag}");

    /// <summary>A contestant's limbs all belong to its figure; anything else stands for itself.</summary>
    private static GameObject BodyOf(Collider other) => other.GetComponentInParent<RagdollDeath>()?.GameObject ?? other.GameObject;

    /// <summary>Overlaps have no contact points: the point of the other's box nearest the centre stands in for one.</summary>
    private Vector3 ContactPoint(Collider other)
    {
        var bounds = other.Bounds;
        return Vector3.Clamp(Transform.Position, bounds.Min, bounds.Max);
    }
}
