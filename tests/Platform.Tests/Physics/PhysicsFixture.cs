using System.Numerics;
using Corvane.Platform.Core;
using Corvane.Platform.Hosting;
using Corvane.Platform.Physics;

namespace Corvane.Platform.Tests.Physics;

/// <summary>A headless engine with helpers to place boxes and spheres and to run whole physics steps.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    private readonly FixedStepCounter counter;

    public PhysicsFixture()
    {
        counter = new GameObject("clock").AddComponent<FixedStepCounter>();
        Host.Step(); // starts the counter; 1/60 s holds no physics step yet
    }

    public HeadlessHost Host { get; } = new();
    public List<string> Journal { get; } = new();

    /// <summary>A box of edge <paramref name="size"/> (1 by default), optionally a trigger, with a kinematic body, and recording.</summary>
    public BoxCollider Box(string name, Vector3 position, bool trigger = false, bool body = false, string? tag = null,
        Vector3? size = null, bool record = true, Transform? parent = null)
    {
        var obj = Make(name, position, body, tag, record, parent);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        if (size is { } s) box.Size = s;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, bool body = false, bool record = true)
    {
        var sphere = Make(name, position, body, null, record, null).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    private GameObject Make(string name, Vector3 position, bool body, string? tag, bool record, Transform? parent)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Position = position;
        if (tag is not null) obj.Tag = tag;
        if (body) obj.AddComponent<Rigidbody>().IsKinematic = true;
        if (record) obj.AddComponent(new TriggerRecorder { Journal = Journal, Label = name });
        return obj;
    }

    /// <summary>Steps frames until <paramref name="count"/> more physics steps have run.</summary>
    public void PhysicsSteps(int count = 1)
    {
        int target = counter.Steps + count;
        while (counter.Steps < target) Host.Step();
    }

    /// <summary>The journal since the last call, cleared.</summary>
    public string[] Take()
    {
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
