/*
 * Describes a look as plain data and draws whole sets of looks from fixed colour tables. Palette
 * makes one seeded Random and takes every choice from it in a fixed order, so the same count and
 * seed give the same people. PersonFigure builds one set of meshes per entry and picks among them
 * by index.
 */
using Busline.Engine;

namespace Busline;

/// <summary>How one kind of person looks: colours, hair and build. Many people share a look's meshes.</summary>
internal sealed record PersonLook(
    Color Skin,
    Color Hair,
    PersonHair HairStyle,
    Color Shirt,
    bool LongSleeves,
    Color Legs,
    bool Skirt,
    Color Shoes,
    float Build)
{
    private static readonly Color[] Skins =
    [
        Color.FromRgb(246, 214, 186), Color.FromRgb(234, 190, 150), Color.FromRgb(210, 160, 118),
        Color.FromRgb(176, 122, 84), Color.FromRgb(132, 88, 58), Color.FromRgb(94, 62, 42),
    ];

    /// <summary>
    /// The order matters: Palette takes the first five for most people and the last two, the greys,
    /// for older ones. A colour inserted among them shifts that split.
    /// </summary>
    private static readonly Color[] Hairs =
    [
        Color.FromRgb(28, 24, 22), Color.FromRgb(70, 44, 28), Color.FromRgb(120, 78, 40),
        Color.FromRgb(214, 176, 96), Color.FromRgb(150, 64, 30), Color.FromRgb(170, 170, 168), Color.FromRgb(226, 224, 218),
    ];

    private static readonly Color[] Shirts =
    [
        Color.FromRgb(204, 48, 48), Color.FromRgb(40, 96, 190), Color.FromRgb(46, 150, 84), Color.FromRgb(236, 196, 40),
        Color.FromRgb(236, 236, 232), Color.FromRgb(30, 150, 160), Color.FromRgb(236, 120, 30), Color.FromRgb(120, 60, 150),
        Color.FromRgb(110, 116, 124), Color.FromRgb(226, 110, 150), Color.FromRgb(36, 40, 52), Color.FromRgb(150, 30, 50),
    ];

    private static readonly Color[] Trousers =
    [
        Color.FromRgb(48, 70, 120), Color.FromRgb(34, 34, 40), Color.FromRgb(100, 102, 108), Color.FromRgb(176, 150, 104),
        Color.FromRgb(96, 66, 44), Color.FromRgb(28, 40, 78),
    ];

    private static readonly Color[] ShoeColors =
    [
        Color.FromRgb(24, 22, 22), Color.FromRgb(90, 56, 34), Color.FromRgb(232, 232, 228), Color.FromRgb(60, 60, 66),
    ];

    /// <summary>Shoulder width factor: slim, regular or heavy.</summary>
    public static readonly float[] Builds = [0.88f, 1f, 1.2f];

    /// <summary>A set of different looks from a seeded source, the same every run.</summary>
    public static PersonLook[] Palette(int count, int seed)
    {
        // All looks share this one sequence, so adding, removing or reordering a draw below
        // changes the rest of that look and those after it.
        var random = new Random(seed);
        var looks = new PersonLook[count];
        for (var i = 0; i < count; i++)
        {
            var skin = Skins[random.Next(Skins.Length)];
            var older = random.Next(6) == 0;
            // One in six is older and gets index 5 or 6; the others get 0 to 4.
            var hair = older ? Hairs[5 + random.Next(2)] : Hairs[random.Next(5)];
            // The 5 must equal the number of PersonHair values, which run from 0 to 4; a style
            // added there is never drawn until this grows.
            var style = (PersonHair)random.Next(5);
            var shirt = Shirts[random.Next(Shirts.Length)];
            var skirt = random.Next(5) == 0;
            // Skirts take their colour from the shirt table, drawn separately, so a skirt may
            // match the shirt by chance.
            var legs = skirt ? Shirts[random.Next(Shirts.Length)] : Trousers[random.Next(Trousers.Length)];
            // Arguments are evaluated from left to right, so sleeves, shoes and build are drawn in
            // that order.
            looks[i] = new PersonLook(
                skin,
                hair,
                style,
                shirt,
                random.Next(2) == 0,
                legs,
                skirt,
                ShoeColors[random.Next(ShoeColors.Length)],
                Builds[random.Next(Builds.Length)]);
        }

        return looks;
    }
}
