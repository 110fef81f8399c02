using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The creatives of the game's house ads: every bus that the garage sells, and a tip about the level the
/// player goes to next. The network picks one for each filled load.
/// </summary>
public static class HouseAdCatalog
{
    private static readonly string[] Tips =
    {
        "Fuel is your clock: when the gauge runs low, a pump or a short video fills it up.",
        "Slow down before the bay: the bus is put into it once you are inside the lines.",
        "Red means stop. Traffic halts for you, but the lights do not.",
        "Open the doors only when you have stopped: passengers walk in and take their seats.",
        "Lost? The line on the map always leads to the next stop.",
    };

    private static readonly Color TipPaint = Color.FromHex("#1F6F8B");
    private static readonly Color TipAccent = Color.FromHex("#F6B92F");

    /// <summary>Number of bus creatives (buses with a price).</summary>
    public static int BusCount
    {
        get
        {
            var n = 0;
            foreach (var bus in BusSpecs.All)
            {
                if (bus.Price > 0)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A creative for a filled load of <paramref name="format"/>.</summary>
    /// <param name="random">The network's seeded source.</param>
    /// <param name="format">Banners get short texts; the rest get the full card.</param>
    /// <param name="nextLevel">The level the player plays next (1..10), for tips.</param>
    public static HouseAd Pick(Random random, AdFormat format, int nextLevel)
    {
        ArgumentNullException.ThrowIfNull(random);
        var buses = BusCount;

        // Rewarded videos and app-open ads show buses: they run long enough to look at one.
        var tip = format is AdFormat.Interstitial or AdFormat.Banner && random.Next(buses + 2) >= buses;
        return tip ? Tip(random, nextLevel) : Bus(random.Next(buses));
    }

    /// <summary>The creative for bus <paramref name="index"/> among the buses for sale.</summary>
    public static HouseAd Bus(int index)
    {
        var n = 0;
        foreach (var bus in BusSpecs.All)
        {
            if (bus.Price <= 0)
            {
                continue;
            }

            if (n++ != index)
            {
                continue;
            }

            var price = bus.Price.ToString("N0", CultureInfo.InvariantCulture);
            var speed = bus.Rating.TopKmh.ToString("0", CultureInfo.InvariantCulture);
            var seats = bus.Seats.ToString(CultureInfo.InvariantCulture);
            return new HouseAd(
                "bus-" + index.ToString(CultureInfo.InvariantCulture),
                "NEW IN THE GARAGE",
                bus.Name,
                $"{seats} seats, up to {speed} km/h. Yours for {price} cash.",
                "See it in the garage",
                bus.Paint,
                bus.Accent,
                0,
                bus.Style);
        }

        throw new ArgumentOutOfRangeException(nameof(index), index, "No such bus for sale.");
    }

    /// <summary>The tip creative for <paramref name="level"/>.</summary>
    public static HouseAd Tip(Random random, int level)
    {
        ArgumentNullException.ThrowIfNull(random);
        var l = Math.Clamp(level, 1, LevelRoutes.LevelCount);
        var tip = Tips[random.Next(Tips.Length)];
        return new HouseAd(
            "tip-" + l.ToString(CultureInfo.InvariantCulture),
            "NEXT UP: LEVEL " + l.ToString(CultureInfo.InvariantCulture),
            LevelRoutes.Objective(l),
            tip,
            "Drive it now",
            TipPaint,
            TipAccent,
            l);
    }
}
