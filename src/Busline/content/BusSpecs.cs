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
            Name = "City Runner", Style = BusStyle.City, Price = 0, Seats = 8, TopSpeedKmh = 80f,
            Length = 12f, Height = 3.1f, Wheelbase = 6.0f, Mass = 12000f, EngineTorque = 1050f,
            Paint = Color.FromRgb(240, 242, 245), Accent = Color.FromRgb(22, 94, 196), Roof = Color.FromRgb(225, 228, 232),
            Trim = Color.FromRgb(48, 52, 60), Destination = "12 CENTRAL",
        },
        new BusDefinition
        {
            Name = "School Express", Style = BusStyle.School, Price = 15000, Seats = 10, TopSpeedKmh = 70f,
            Length = 10.5f, Width = 2.45f, Height = 3.0f, FrontOverhang = 1.1f, Wheelbase = 5.6f, Mass = 10500f,
            EngineTorque = 900f,
            Paint = Color.FromRgb(255, 190, 20), Accent = Color.FromRgb(25, 25, 25), Roof = Color.FromRgb(250, 200, 40),
            Trim = Color.FromRgb(30, 30, 30), Destination = "SCHOOL",
        },
        new BusDefinition
        {
            Name = "Heritage 1962", Style = BusStyle.Retro, Price = 30000, Seats = 6, TopSpeedKmh = 65f,
            Length = 11f, Width = 2.5f, Height = 3.2f, FrontOverhang = 2.3f, Wheelbase = 5.8f, Mass = 11000f,
            EngineTorque = 960f,
            Paint = Color.FromRgb(236, 226, 196), Accent = Color.FromRgb(120, 24, 36), Roof = Color.FromRgb(236, 226, 196),
            Trim = Color.FromRgb(205, 210, 215), Destination = "OLD TOWN",
        },
        new BusDefinition
        {
            Name = "E-Volt", Style = BusStyle.Electric, Price = 45000, Seats = 7, TopSpeedKmh = 85f,
            Length = 12f, Height = 3.35f, Wheelbase = 6.1f, Mass = 13500f, EngineTorque = 1350f, Electric = true,
            Paint = Color.FromRgb(245, 248, 248), Accent = Color.FromRgb(0, 168, 150), Roof = Color.FromRgb(60, 66, 74),
            Trim = Color.FromRgb(40, 44, 52), Destination = "E1 RIVERSIDE",
        },
        new BusDefinition
        {
            Name = "Double Decker", Style = BusStyle.DoubleDecker, Price = 60000, Seats = 12, TopSpeedKmh = 75f,
            Length = 11.2f, Height = 4.35f, Wheelbase = 6.0f, Mass = 14000f, EngineTorque = 1250f,
            Paint = Color.FromRgb(200, 16, 30), Accent = Color.FromRgb(245, 236, 210), Roof = Color.FromRgb(190, 14, 28),
            Trim = Color.FromRgb(35, 35, 38), Destination = "7 HARBOUR",
        },
        new BusDefinition
        {
            Name = "Articulated 18", Style = BusStyle.Articulated, Price = 90000, Seats = 11, TopSpeedKmh = 80f,
            Length = 18f, Height = 3.1f, Wheelbase = 7.0f, MaxSteerAngle = 40f, Mass = 17500f, EngineTorque = 1550f,
            Paint = Color.FromRgb(250, 130, 20), Accent = Color.FromRgb(70, 76, 86), Roof = Color.FromRgb(235, 236, 238),
            Trim = Color.FromRgb(45, 48, 56), Destination = "X3 AIRPORT",
        },
    };

    /// <summary>Number of buses.</summary>
    public static int Count => All.Count;
}
