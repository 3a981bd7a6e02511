using Corvane.Platform.Core;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

/// <summary>Writes "label Kind other" into a shared journal and lets a test act inside the callback.</summary>
internal sealed class TriggerRecorder : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<string, Collider>? React { get; set; }

    public void OnTriggerEnter(Collider other) => Note("Enter", other);
    public void OnTriggerStay(Collider other) => Note("Stay", other);
    public void OnTriggerExit(Collider other) => Note("Exit", other);

    private void Note(string kind, Collider other)
    {
        Journal.Add($"{Label} {kind} {other.Name}");
        React?.Invoke(kind, other);
    }
}
