namespace Busline;

/// <summary>Hair styles of the people at the stops.</summary>
internal enum PersonHair
{
    Short,
    Long,
    Bun,
    Bald,
    Cap,
}
