namespace Busline.Engine;

/// <summary>What a queued contact event tells its receivers.</summary>
internal enum ContactKind : byte
{
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
    Collision,
}
