using Busline.Engine;

namespace Busline;

/// <summary>One of the game's own ads: a bus of the garage or a tip for the next level.</summary>
/// <param name="Id">Creative id, reported with the ad's info.</param>
/// <param name="Kicker">The small line above the headline ("From the garage").</param>
/// <param name="Headline">The big line.</param>
/// <param name="Body">One or two sentences.</param>
/// <param name="CallToAction">The button's caption.</param>
/// <param name="Paint">Main colour of the bus drawn in the ad.</param>
/// <param name="Accent">Second colour of the bus and the ad's highlights.</param>
/// <param name="Level">For a tip, the level it is about; 0 for a bus.</param>
/// <param name="Style">The body of the bus drawn in the ad.</param>
public sealed record HouseAd(
    string Id,
    string Kicker,
    string Headline,
    string Body,
    string CallToAction,
    Color Paint,
    Color Accent,
    int Level,
    BusStyle Style = BusStyle.City);
