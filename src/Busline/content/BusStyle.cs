namespace Busline;

/// <summary>The body shapes of the garage's buses.</summary>
public enum BusStyle
{
    /// <summary>Low-floor 12 m city bus.</summary>
    City,

    /// <summary>Yellow school bus with a bonnet.</summary>
    School,

    /// <summary>Rounded two-tone coach of another era, chrome bumpers.</summary>
    Retro,

    /// <summary>Battery bus with a roof battery pack and a glass front.</summary>
    Electric,

    /// <summary>Two decks, two staircases' worth of height.</summary>
    DoubleDecker,

    /// <summary>18 m bus with a bellows joint.</summary>
    Articulated,
}
