/*
 * Holds the garage's fixed catalogue as one list, built once when the type is first used and then
 * shared by every caller. A bus has no id of its own: its position, 0 to 5, is what gets stored,
 * so reordering, inserting or removing an entry makes an old stored index pick a different bus,
 * and a new bus belongs at the end. Entries set only some properties and leave the rest to what
 * BusDefinition supplies, so a change to a default there reaches those buses too. Count reads the
 * list's own length and follows when an entry is added.
 */
using Busline.Engine;

namespace Busline;

/// <summary>The six buses of the garage, in garage order (index = the stored "vehicle").</summary>
public static class BusSpecs
{
    /// <summary>Garage order; bus 0 is owned from the start.</summary>
    public static readonly IReadOnlyList<BusDefinition> All = new[]
    {
        new BusDefinition
        {
            // This entry sets no Width, FrontOverhang, GearRatios, FinalDrive or Voice, so those
            // come from BusDefinition, whereas School Express below gives its own. Rating is typed
            // in by hand, not worked out from the other values here, so retuning a bus means
            // updating it as well. Its last number repeats TurningCircle in all six entries (21.0
            // here), and its third sits a little under TopSpeedKmh: 79 against 80 here, 82 against
            // 85 for E-Volt. Changes to Mass, EngineTorque or Brakes leave the Rating numbers as
            // they stand. Price 0 matches this bus being owned from the start.
            Name = "City Runner", Style = BusStyle.City, Price = 0, Seats = 8, TopSpeedKmh = 80f,
            Length = 12f, Height = 3.1f, Wheelbase = 6.0f, TurningCircle = 21.0f, Mass = 12000f, EngineTorque = 940f,
            Paint = Color.FromRgb(240, 242, 245), Accent = Color.FromRgb(22, 94, 196), Roof = Color.FromRgb(225, 228, 232),
            Trim = Color.FromRgb(48, 52, 60), Destination = "12 CENTRAL",
            Brakes = 5.0f, Rating = new(4.4f, 10.5f, 79f, 17.8f, 21.0f),
        },
        new BusDefinition
        {
            Name = "School Express", Style = BusStyle.School, Price = 15000, Seats = 10, TopSpeedKmh = 70f,
            Length = 10.5f, Width = 2.45f, Height = 3.0f, FrontOverhang = 1.1f, Wheelbase = 5.6f, TurningCircle = 19.0f,
            Mass = 10500f, EngineTorque = 820f, TorquePeakRpm = 1100f, IdleRpm = 750f, RedLineRpm = 2800f,
            GearRatios = [3.5f, 2.1f, 1.4f, 1.0f, 0.8f], FinalDrive = 5.2f, Voice = EngineVoice.SmallDiesel,
            Paint = Color.FromRgb(255, 190, 20), Accent = Color.FromRgb(25, 25, 25), Roof = Color.FromRgb(250, 200, 40),
            Trim = Color.FromRgb(30, 30, 30), Destination = "SCHOOL",
            Brakes = 5.4f, Rating = new(4.2f, 10.0f, 69f, 16.5f, 19.0f),
        },
        new BusDefinition
        {
            Name = "Heritage 1962", Style = BusStyle.Retro, Price = 30000, Seats = 6, TopSpeedKmh = 65f,
            Length = 11f, Width = 2.5f, Height = 3.2f, FrontOverhang = 2.3f, Wheelbase = 5.8f, TurningCircle = 21.3f,
            Mass = 11000f, EngineTorque = 800f, TorquePeakRpm = 1200f, IdleRpm = 600f, RedLineRpm = 2200f,
            GearRatios = [4.0f, 2.2f, 1.4f, 1.0f], FinalDrive = 5.0f, Voice = EngineVoice.VintageDiesel,
            Paint = Color.FromRgb(236, 226, 196), Accent = Color.FromRgb(120, 24, 36), Roof = Color.FromRgb(236, 226, 196),
            Trim = Color.FromRgb(205, 210, 215), Destination = "OLD TOWN",
            Brakes = 4.3f, Rating = new(5.1f, 12.4f, 64f, 20.4f, 21.3f),
        },
        new BusDefinition
        {
            Name = "E-Volt", Style = BusStyle.Electric, Price = 45000, Seats = 7, TopSpeedKmh = 85f,
            Length = 12f, Height = 3.35f, Wheelbase = 6.1f, TurningCircle = 21.4f, Mass = 13500f, EngineTorque = 1750f,
            Electric = true, TorquePeakRpm = 1650f, IdleRpm = 0f, RedLineRpm = 5200f, GearRatios = [1f], FinalDrive = 11f,
            Voice = EngineVoice.Electric,
            Paint = Color.FromRgb(245, 248, 248), Accent = Color.FromRgb(0, 168, 150), Roof = Color.FromRgb(60, 66, 74),
            Trim = Color.FromRgb(40, 44, 52), Destination = "E1 RIVERSIDE",
            Brakes = 5.2f, Rating = new(3.5f, 8.7f, 82f, 17.1f, 21.4f),
        },
        new BusDefinition
        {
            Name = "Double Decker", Style = BusStyle.DoubleDecker, Price = 60000, Seats = 12, TopSpeedKmh = 75f,
            Length = 11.2f, Height = 4.35f, Wheelbase = 6.0f, TurningCircle = 20.6f, Mass = 14000f, EngineTorque = 920f,
            Voice = EngineVoice.BigDiesel,
            Paint = Color.FromRgb(200, 16, 30), Accent = Color.FromRgb(245, 236, 210), Roof = Color.FromRgb(190, 14, 28),
            Trim = Color.FromRgb(35, 35, 38), Destination = "7 HARBOUR",
            Brakes = 4.8f, Rating = new(5.2f, 12.7f, 74f, 18.5f, 20.6f),
        },
        new BusDefinition
        {
            Name = "Articulated 18", Style = BusStyle.Articulated, Price = 90000, Seats = 11, TopSpeedKmh = 80f,
            Length = 18f, Height = 3.1f, Wheelbase = 7.0f, TurningCircle = 23.0f, Mass = 17500f, EngineTorque = 1130f,
            GearRatios = [3.4f, 2.0f, 1.35f, 1.0f, 0.78f, 0.64f], Voice = EngineVoice.BigDiesel,
            Paint = Color.FromRgb(250, 130, 20), Accent = Color.FromRgb(70, 76, 86), Roof = Color.FromRgb(235, 236, 238),
            Trim = Color.FromRgb(45, 48, 56), Destination = "X3 AIRPORT",
            Brakes = 4.6f, Rating = new(5.3f, 12.9f, 79f, 19.2f, 23.0f),
        },
    };

    /// <summary>Number of buses.</summary>
    public static int Count => All.Count;
}
