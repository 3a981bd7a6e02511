using Corvane.Platform.Core;

/// <summary>Deactivates its own scene object <see cref="duration"/> game seconds after each enabling.</summary>
public sealed class DisableAfter : Component
{
    public float duration;

    private Action? disable;

    protected override void OnEnable() => Invoke(disable ??= Disable, duration);

    public void Disable() => GameObject.SetActive(false);
}
