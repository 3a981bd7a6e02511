namespace Corvane.Platform.Physics;

/// <summary>A trigger and a collider it overlaps, with the registrations of both sides when the overlap was found.</summary>
internal struct TriggerPair : IComparable<TriggerPair>
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
        var t = trigger.Entry;
        var o = other.Entry;
        Key = ((ulong)(uint)t.Sequence << 32) | (uint)o.Sequence;
        TriggerRegistration = t.Registration;
        OtherRegistration = o.Registration;
    }

    /// <summary>The reporting order: the trigger's sequence, then the other side's.</summary>
    public ulong Key { get; }

    public Collider Trigger { get; }
    public Collider Other { get; }
    public int TriggerRegistration { get; }
    public int OtherRegistration { get; }

    /// <summary>Both sides are still registered as they were when the overlap was found.</summary>
    public bool IsLive
    {
        get
        {
            var t = Trigger.Entry;
            var o = Other.Entry;
            return t.IsRegistered && o.IsRegistered && t.Registration == TriggerRegistration && o.Registration == OtherRegistration;
        }
    }

    public bool IsSameOverlap(in TriggerPair later) =>
        TriggerRegistration == later.TriggerRegistration && OtherRegistration == later.OtherRegistration;

    public int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
}
