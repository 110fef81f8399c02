/*
 * Fills every land block of the street grid with scenery, then rings the whole map with a wall and
 * trees. Build walks the blocks column by column and hands each lot to one filler: the market
 * square, a park, the sports ground, a group of towers, or rows of buildings round the edge. The
 * fillers keep no state of their own; they draw meshes into the kit's batches, register solids
 * with it and take their random numbers from it, so adding, dropping or reordering a draw changes
 * what is built after it. Fuel station footprints are gathered first and passed to the towers and
 * rows, which leave them free. In all lot rectangles a Vector2's Y is the world's z.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Fills the blocks between the streets: terraces and shops in the old town, houses with gardens in the
/// garden quarter, warehouses in the market district, towers downtown, plus the parks, the old town's
/// market square and the sports ground.
/// </summary>
internal static class CityBlocks
{
    /// <summary>
    /// Row picks one entry per building by index, so a palette must not be empty, and changing its
    /// length changes which colour a given draw selects.
    /// </summary>
    private static readonly Color[] OldTownWalls =
    [
        Color.FromRgb(222, 190, 140), Color.FromRgb(200, 132, 96), Color.FromRgb(236, 222, 196), Color.FromRgb(186, 112, 84),
        Color.FromRgb(214, 200, 150), Color.FromRgb(170, 186, 170), Color.FromRgb(224, 170, 150),
    ];

    private static readonly Color[] GardenWalls =
    [
        Color.FromRgb(244, 240, 230), Color.FromRgb(226, 232, 240), Color.FromRgb(240, 224, 200), Color.FromRgb(210, 226, 206),
        Color.FromRgb(236, 210, 206), Color.FromRgb(206, 186, 160),
    ];

    /// <summary>
    /// Also the fallback in Row's palette switch, for any style that is neither old town nor
    /// garden.
    /// </summary>
    private static readonly Color[] MarketWalls =
    [
        Color.FromRgb(160, 84, 64), Color.FromRgb(150, 150, 146), Color.FromRgb(196, 178, 150), Color.FromRgb(120, 126, 134),
        Color.FromRgb(178, 110, 80), Color.FromRgb(210, 200, 180),
    ];

    /// <summary>
    /// Used by Towers; the narrower upper part of a tall tower takes the same colour, shaded by
    /// 1.08.
    /// </summary>
    private static readonly Color[] TowerWalls =
    [
        Color.FromRgb(150, 180, 205), Color.FromRgb(120, 140, 160), Color.FromRgb(196, 190, 176), Color.FromRgb(110, 160, 170),
        Color.FromRgb(170, 176, 186), Color.FromRgb(90, 110, 140), Color.FromRgb(214, 206, 190),
    ];

    /// <summary>The old town's market square.</summary>
    public static readonly (int Column, int Row) MarketSquare = (1, 5);

    /// <summary>Parks: the garden quarter's park and downtown's park.</summary>
    public static readonly (int Column, int Row)[] Parks = [(1, 1), (4, 5)];

    /// <summary>The sports ground in the market district.</summary>
    public static readonly (int Column, int Row) SportsGround = (5, 0);

    /// <summary>
    /// Runs once per city, after the fuel stations have reserved their places in CityAssembler.
    /// </summary>
    public static void Build(CityKit kit)
    {
        // Only Towers and Perimeter consult this list. The square, the parks and the sports ground
        // are filled without looking at it, so a fuel station must not be placed on one of those
        // blocks.
        var keepOut = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var spot in CityFuelStations.Spots)
        {
            keepOut.Add(CityFuelStations.Footprint(spot));
        }

        // A block lies between two neighbouring avenues and two neighbouring streets, so there is
        // one column fewer than avenues and one row fewer than streets.
        for (var c = 0; c < CityGrid.AvenueCount - 1; c++)
        {
            for (var r = 0; r < CityGrid.StreetCount - 1; r++)
            {
                if (!CityGrid.IsLandBlock(c, r))
                {
                    continue;
                }

                var min = CityGrid.LotMin(c, r);
                var max = CityGrid.LotMax(c, r);
                // The special blocks are tested before the style, so they override the quarter
                // they lie in: (4, 5) would otherwise be filled with towers.
                if ((c, r) == MarketSquare)
                {
                    Square(kit, min, max);
                }
                else if (Array.IndexOf(Parks, (c, r)) >= 0)
                {
                    Park(kit, min, max);
                }
                else if ((c, r) == SportsGround)
                {
                    Sports(kit, min, max);
                }
                else
                {
                    var style = StyleOf(c, r);
                    if (style == CityBuildingStyle.Tower)
                    {
                        Towers(kit, min, max, keepOut);
                    }
                    else
                    {
                        Perimeter(kit, min, max, style, keepOut);
                    }
                }
            }
        }

        Border(kit);
    }

    /// <summary>
    /// Splits the map into four quarters by the river and by column: columns 0 to 2 are west, 3 and
    /// up are east. The comparison with the river row is strict, so that row itself counts as
    /// south.
    /// </summary>
    public static CityBuildingStyle StyleOf(int column, int row)
    {
        var north = row > CityGrid.RiverRow;
        var west = column < 3;
        return (north, west) switch
        {
            (true, true) => CityBuildingStyle.OldTown,
            (true, false) => CityBuildingStyle.Tower,
            (false, true) => CityBuildingStyle.Garden,
            _ => CityBuildingStyle.Market,
        };
    }

    /// <summary>
    /// Tests a rectangle for overlap with any kept-out one. The comparisons are strict, so shared
    /// edges do not count: spans 0 to 10 and 10 to 20 fail on 10 &gt; 10 and are clear of each
    /// other. An empty list blocks nothing.
    /// </summary>
    private static bool Blocked(Vector2 min, Vector2 max, List<(Vector2 Min, Vector2 Max)> keepOut)
    {
        foreach (var (a, b) in keepOut)
        {
            if (min.X < b.X && max.X > a.X && min.Y < b.Y && max.Y > a.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Rows of buildings along all four sides of a block, their fronts to the street.</summary>
    private static void Perimeter(CityKit kit, Vector2 min, Vector2 max, CityBuildingStyle style, List<(Vector2 Min, Vector2 Max)> keepOut)
    {
        // Gardens stand 4 m back from the lot's edge, which leaves the room FrontGarden needs for
        // its hedge and tree; the other styles build right up to the edge.
        var garden = style == CityBuildingStyle.Garden;
        var setback = garden ? 4f : 0f;
        float Depth() => style switch
        {
            CityBuildingStyle.Garden => kit.Range(9f, 11f),
            CityBuildingStyle.Market => kit.Range(16f, 22f),
            _ => kit.Range(12f, 15f),
        };

        // Depth draws a fresh number at each call, so the four sides differ. The order south,
        // north, west, east is part of the random sequence.
        var dS = Depth();
        var dN = Depth();
        var dW = Depth();
        var dE = Depth();
        var x0 = min.X + setback;
        var x1 = max.X - setback;
        var z0 = min.Y + setback;
        var z1 = max.Y - setback;

        // The south and north rows take the full width of the lot, corners included. The front
        // vector points outwards to the street.
        Row(kit, style, x0, x1, z0, z0 + dS, alongX: true, front: new Vector2(0f, -1f), keepOut);
        Row(kit, style, x0, x1, z1 - dN, z1, alongX: true, front: new Vector2(0f, 1f), keepOut);
        var gap = garden ? 3f : 0f;
        // The side rows fit between the other two, starting where their depth ends, so that
        // buildings do not overlap at the corners. Gardens leave 3 m more. If the depths use up
        // the lot, the span is too short and Row builds nothing.
        Row(kit, style, z0 + dS + gap, z1 - dN - gap, x0, x0 + dW, alongX: false, front: new Vector2(-1f, 0f), keepOut);
        Row(kit, style, z0 + dS + gap, z1 - dN - gap, x1 - dE, x1, alongX: false, front: new Vector2(1f, 0f), keepOut);

        // The courtyard: trees in the old town and the gardens, a paved yard behind the warehouses.
        var inMin = new Vector2(x0 + dW + 2f, z0 + dS + 2f);
        var inMax = new Vector2(x1 - dE - 2f, z1 - dN - 2f);
        // With at least 6 m each way, the 2 m margins used for the trees below still leave a range
        // of 2 m or more; a smaller yard could turn the limits round.
        if (inMax.X - inMin.X < 6f || inMax.Y - inMin.Y < 6f)
        {
            return;
        }

        if (style == CityBuildingStyle.Market)
        {
            var centre = new Vector3((inMin.X + inMax.X) / 2f, 0f, (inMin.Y + inMax.Y) / 2f);
            kit.Batch(centre, kit.Materials.Asphalt).AddFloor(inMin.X, inMin.Y, inMax.X, inMax.Y, 0.01f, Color.White);
            return;
        }

        // Gives one to three trees, as the upper bound of Next is exclusive.
        var trees = 1 + kit.Random.Next(3);
        for (var i = 0; i < trees; i++)
        {
            var p = new Vector3(kit.Range(inMin.X + 2f, inMax.X - 2f), 0f, kit.Range(inMin.Y + 2f, inMax.Y - 2f));
            CityProps.Tree(kit, p, kit.Range(0.8f, 1.15f));
        }
    }

    /// <summary>
    /// One row of buildings from <paramref name="from"/> to <paramref name="to"/> along x (or z), between
    /// <paramref name="depthFrom"/> and <paramref name="depthTo"/> across.
    /// </summary>
    private static void Row(CityKit kit, CityBuildingStyle style, float from, float to, float depthFrom, float depthTo, bool alongX, Vector2 front, List<(Vector2 Min, Vector2 Max)> keepOut)
    {
        var palette = style switch
        {
            CityBuildingStyle.OldTown => OldTownWalls,
            CityBuildingStyle.Garden => GardenWalls,
            _ => MarketWalls,
        };

        var at = from;
        // A remainder of 5 m or less stays empty. This matters for gardens, where the gap after a
        // house can use up most of what is left: with 7 m left and a 6 m gap, only 1 m remains and
        // the row ends.
        while (to - at > 5f)
        {
            var width = style switch
            {
                CityBuildingStyle.Garden => kit.Range(9f, 13f),
                CityBuildingStyle.Market => kit.Range(13f, 24f),
                _ => kit.Range(8f, 15f),
            };

            // Never leave a sliver at the end of the row: the last building takes it.
            if (to - (at + width) < 7f)
            {
                // This both widens and trims. With 20 m left and a width of 14, the 6 m remainder
                // joins the building, making it 20 m; with 10 m left and a width of 13, the
                // remainder is -3 and the building is cut to 10 m.
                width = to - at;
            }

            var end = at + width;
            var min = alongX ? new Vector2(at, depthFrom) : new Vector2(depthFrom, at);
            var max = alongX ? new Vector2(end, depthTo) : new Vector2(depthTo, end);
            // A blocked building is dropped whole rather than shortened, and the row goes on
            // beyond it, leaving an opening as wide as the building would have been.
            if (!Blocked(min, max, keepOut))
            {
                // Garden houses have two or three floors of 3.2 m, so 6.4 or 9.6 m. Market
                // buildings have one to five floors of shop height. Old town houses have one shop
                // floor with one to four floors of 3.2 m above it.
                var height = style switch
                {
                    CityBuildingStyle.Garden => 3.2f * (2 + kit.Random.Next(2)),
                    CityBuildingStyle.Market => CityBuilding.ShopFloorHeight * (1 + kit.Random.Next(5)),
                    _ => CityBuilding.ShopFloorHeight + 3.2f * (1 + kit.Random.Next(4)),
                };
                CityBuilding.Add(kit, min, max, height, style, front, palette[kit.Random.Next(palette.Length)]);
                if (style == CityBuildingStyle.Garden)
                {
                    FrontGarden(kit, min, max, front);
                }
            }

            // Garden houses stand apart by 3 to 6 m; in the other styles the next building starts
            // exactly where this one ends, forming a closed terrace.
            at = end + (style == CityBuildingStyle.Garden ? kit.Range(3f, 6f) : 0f);
        }
    }

    private static void FrontGarden(CityKit kit, Vector2 min, Vector2 max, Vector2 front)
    {
        // A low hedge along the sidewalk in front of the house, with a gap for the gate.
        var n = new Vector3(front.X, 0f, front.Y);
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        // Depth is measured along the front direction and width along the street, so the two swap
        // axes for houses that face east or west.
        var halfDepth = front.X != 0f ? (max.X - min.X) / 2f : (max.Y - min.Y) / 2f;
        var halfWidth = front.X != 0f ? (max.Y - min.Y) / 2f : (max.X - min.X) / 2f;
        // The hedge's middle is 3.6 m from the house front and its thickness 0.6 m, so it reaches
        // 3.9 m, just inside the 4 m setback. Change the setback in Perimeter and this distance
        // together.
        var line = c + n * (halfDepth + 3.6f);
        var along = new Vector3(front.Y, 0f, -front.X);
        for (var side = -1; side <= 1; side += 2)
        {
            // Each piece runs from 1.2 m off the middle to the corner of the house, leaving a gate
            // of 2.4 m. For a half width of 5 m the centre is at 3.1 m and the length 3.8 m, which
            // covers 1.2 to 5 m. Row builds nothing of 5 m or less, so the length stays positive.
            var piece = line + along * (side * (halfWidth / 2f + 0.6f));
            var size = front.X != 0f ? new Vector3(0.6f, 0.8f, halfWidth - 1.2f) : new Vector3(halfWidth - 1.2f, 0.8f, 0.6f);
            CityProps.Hedge(kit, piece, size);
        }

        if (kit.Random.Next(2) == 0)
        {
            CityProps.Tree(kit, c + n * (halfDepth + 1.8f) + along * (halfWidth - 1.5f), kit.Range(0.6f, 0.85f));
        }
    }

    /// <summary>Downtown: a tower in each quarter of the block, or a small plaza.</summary>
    private static void Towers(CityKit kit, Vector2 min, Vector2 max, List<(Vector2 Min, Vector2 Max)> keepOut)
    {
        var half = (max - min) / 2f;
        // Quarters are numbered 0 to 3, so a draw of 4 or 5 matches none and the block gets no
        // plaza.
        var plazaAt = kit.Random.Next(6);
        for (var q = 0; q < 4; q++)
        {
            // The remainder of q picks west or east and the integer half of q picks south or
            // north: q = 2 is the north-west quarter.
            var qMin = min + new Vector2(q % 2 * half.X, q / 2 * half.Y);
            var qMax = qMin + half;
            // The front faces the outer street on the quarter's own side, along x, or along z
            // after the coin toss below. Both choices point away from the block's middle.
            var front = new Vector2(q % 2 == 0 ? -1f : 1f, 0f);
            if (kit.Random.Next(2) == 0)
            {
                front = new Vector2(0f, q / 2 == 0 ? -1f : 1f);
            }

            // The test covers the whole quarter, not just the tower's footprint. A blocked quarter
            // stays empty even when it was drawn for the plaza.
            if (q == plazaAt || Blocked(qMin, qMax, keepOut))
            {
                if (!Blocked(qMin, qMax, keepOut))
                {
                    Plaza(kit, qMin, qMax);
                }

                continue;
            }

            var w = kit.Range(18f, 26f);
            var d = kit.Range(18f, 26f);
            // With a side of up to 26 m and a shift of up to 1.5 m, a tower reaches at most 14.5 m
            // from the quarter's centre, so a quarter must be 29 m across to be sure of holding
            // it.
            var centre = (qMin + qMax) / 2f + new Vector2(kit.Range(-1.5f, 1.5f), kit.Range(-1.5f, 1.5f));
            var bMin = centre - new Vector2(w, d) / 2f;
            var bMax = centre + new Vector2(w, d) / 2f;
            // Gives 7 to 20 floors, so heights from 26.6 to 76 m.
            var floors = 7 + kit.Random.Next(14);
            var height = 3.8f * floors;
            var wall = TowerWalls[kit.Random.Next(TowerWalls.Length)];
            CityBuilding.Add(kit, bMin, bMax, height, CityBuildingStyle.Tower, front, wall);
            // Only towers of 13 floors or more can get a narrower upper part, and the coin is
            // tossed only for them.
            if (floors > 12 && kit.Random.Next(2) == 0)
            {
                // Taking 18 % off each side leaves 64 % of the width: a 20 m tower carries an
                // upper part of 12.8 m, which rises three to eight floors above the lower roof.
                var inset = new Vector2(w, d) * 0.18f;
                CityBuilding.Add(kit, bMin + inset, bMax - inset, height + 3.8f * (3 + kit.Random.Next(6)), CityBuildingStyle.Tower, front, CityProps.Shade(wall, 1.08f), height);
            }
        }
    }

    private static void Plaza(CityKit kit, Vector2 min, Vector2 max)
    {
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        kit.Batch(c, kit.Materials.Pavement).AddFloor(min.X + 1f, min.Y + 1f, max.X - 1f, max.Y - 1f, 0.02f, Color.FromRgb(220, 214, 200));
        var plain = kit.Batch(c, kit.Materials.Plain);

        // A sculpture on a plinth in the middle, trees at the corners.
        plain.AddBox(c, new Vector3(3f, 1f, 3f), 0f, Color.FromRgb(180, 176, 170));
        plain.AddSphere(c + new Vector3(0f, 2.6f, 0f), 1.4f, 6, 10, Color.FromRgb(196, 120, 40));
        // The solid is placed by its centre while the plinth's box is placed by its foot, hence
        // the lift by half the height.
        kit.Solid("Sculpture", c + new Vector3(0f, 1.5f, 0f), new Vector3(3f, 3f, 3f));
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? min.X + 5f : max.X - 5f, 0f, i / 2 == 0 ? min.Y + 5f : max.Y - 5f);
            CityProps.Tree(kit, corner, kit.Range(0.9f, 1.1f));
        }

        CityProps.Bench(kit, c + new Vector3(0f, 0f, -5f), 180f);
        CityProps.Bench(kit, c + new Vector3(0f, 0f, 5f), 0f);
    }

    private static void Park(CityKit kit, Vector2 min, Vector2 max)
    {
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var pave = kit.Batch(c, kit.Materials.Pavement);
        const float path = 2f;

        // Hedges round the edge with an entrance in the middle of each side; solid, so the bus stays out.
        var w = max.X - min.X;
        var d = max.Y - min.Y;
        // Sides 0 and 1 are the south and north edges and run along x; 2 and 3 are the west and
        // east edges and run along z.
        for (var side = 0; side < 4; side++)
        {
            for (var part = -1; part <= 1; part += 2)
            {
                var alongX = side < 2;
                // Each half hedge starts 4 m from the middle, so the entrance is 8 m wide. On a
                // side of 80 m the length is 36 m and the offset 22 m, which covers 4 to 40 m from
                // the centre.
                var length = (alongX ? w : d) / 2f - 4f;
                var offset = part * (length / 2f + 4f);
                var centre = alongX
                    ? new Vector3(c.X + offset, 0f, side == 0 ? min.Y + 0.8f : max.Y - 0.8f)
                    : new Vector3(side == 2 ? min.X + 0.8f : max.X - 0.8f, 0f, c.Z + offset);
                var size = alongX ? new Vector3(length, 1.1f, 0.9f) : new Vector3(0.9f, 1.1f, length);
                CityProps.Hedge(kit, centre, size);
                kit.Solid("Hedge", centre + new Vector3(0f, 0.55f, 0f), size);
            }
        }

        // Cross paths to the fountain.
        pave.AddFloor(min.X, c.Z - path, max.X, c.Z + path, 0.02f, Color.FromRgb(206, 190, 160));
        // The north-south path is laid in two pieces that stop at the other path's edges, because
        // two surfaces at the same height would flicker where they overlap. The square round the
        // fountain does overlap the paths and so lies 1 cm higher; CityAnimals repeats its height
        // of 0.03 as the park's floor.
        pave.AddFloor(c.X - path, min.Y, c.X + path, c.Z - path, 0.02f, Color.FromRgb(206, 190, 160));
        pave.AddFloor(c.X - path, c.Z + path, c.X + path, max.Y, 0.02f, Color.FromRgb(206, 190, 160));
        pave.AddFloor(c.X - 7f, c.Z - 7f, c.X + 7f, c.Z + 7f, 0.03f, Color.FromRgb(206, 190, 160));

        var plain = kit.Batch(c, kit.Materials.Plain);
        plain.AddCylinder(c, 4.5f, 0.7f, 20, Color.FromRgb(176, 170, 160));
        // The water is narrower than the basin but 2 cm taller, so its surface shows above the
        // basin's top with a stone rim round it.
        kit.Batch(c, kit.Materials.Water).AddCylinder(c, 4.0f, 0.72f, 20, Color.White);
        plain.AddCylinder(c, 0.5f, 2.4f, 10, Color.FromRgb(190, 184, 176));
        plain.AddCylinder(c + new Vector3(0f, 2.4f, 0f), 1.4f, 0.3f, 14, Color.FromRgb(190, 184, 176));
        kit.Solid("Fountain", c + new Vector3(0f, 0.6f, 0f), new Vector3(9f, 1.2f, 9f));

        // Trees in the four lawns, benches along the paths, lamps at the fountain.
        for (var q = 0; q < 4; q++)
        {
            var qx = q % 2 == 0 ? -1 : 1;
            var qz = q / 2 == 0 ? -1 : 1;
            for (var i = 0; i < 4; i++)
            {
                // Starting 7 m out on both axes keeps trees off the paths and the paved square.
                // The lawn must reach more than 11 m from the centre on each axis for the range to
                // stay in order.
                var p = new Vector3(c.X + qx * kit.Range(7f, w / 2f - 4f), 0f, c.Z + qz * kit.Range(7f, d / 2f - 4f));
                // Drops trees close to the corner of the paving: offsets of 7 and 7.1 m give a
                // distance of 9.97 m and no tree, while 7.5 and 7.5 m give 10.6 m and pass. A lawn
                // may therefore have fewer than four trees.
                if (Vector3.Distance(p, c) < 10f)
                {
                    continue;
                }

                CityProps.Tree(kit, p, kit.Range(0.9f, 1.4f));
            }

            CityProps.Bench(kit, new Vector3(c.X + qx * 14f, 0f, c.Z + qz * (path + 0.8f)), qz < 0 ? 0f : 180f);
            CityProps.StreetLamp(kit, new Vector3(c.X + qx * 7.5f, 0f, c.Z + qz * 7.5f), qx < 0 ? 90f : 270f);
        }
    }

    private static void Square(CityKit kit, Vector2 min, Vector2 max)
    {
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        kit.Batch(c, kit.Materials.Pavement).AddFloor(min.X, min.Y, max.X, max.Y, CityGrid.SidewalkHeight, Color.FromRgb(214, 196, 170));
        var brick = kit.Batch(c, kit.Materials.Brick);
        var plain = kit.Batch(c, kit.Materials.Plain);

        // The clock tower: a landmark seen from all over the old town.
        const float towerHeight = 24f;
        // The top is left out because the cap in the next step covers it.
        brick.AddBox(c, new Vector3(6f, towerHeight, 6f), 0f, Color.FromRgb(176, 104, 76), top: false);
        plain.AddBox(c + new Vector3(0f, towerHeight, 0f), new Vector3(6.6f, 0.6f, 6.6f), 0f, Color.FromRgb(210, 200, 180));
        plain.AddCone(c + new Vector3(0f, towerHeight + 0.6f, 0f), 4.6f, 7f, 4, Color.FromRgb(70, 96, 90));
        var glow = kit.Batch(c, kit.Materials.Glow);
        // Two crossed boxes make the four lit clock faces: each is 6.1 m long through a tower 6 m
        // wide, so it stands out 5 cm at both ends.
        glow.AddBox(c + new Vector3(0f, towerHeight - 4.5f, 0f), new Vector3(6.1f, 2.6f, 2.6f), 0f, Color.White);
        glow.AddBox(c + new Vector3(0f, towerHeight - 4.5f, 0f), new Vector3(2.6f, 2.6f, 6.1f), 0f, Color.White);
        // CityAssembler looks for this name among the solids when it lists what hides the city
        // from view; with another name the tower would no longer be counted.
        kit.Solid("ClockTower", c + new Vector3(0f, towerHeight / 2f, 0f), new Vector3(6f, towerHeight, 6f));

        // Market stalls in a ring round the tower.
        Color[] stripes = [Color.FromRgb(200, 50, 50), Color.FromRgb(40, 120, 180), Color.FromRgb(230, 170, 30), Color.FromRgb(60, 150, 80)];
        for (var i = 0; i < 8; i++)
        {
            // Stalls stand 45 degrees apart, the whole ring turned by 0.3 radians. Sine goes to x
            // and cosine to z, so the same angle serves as the yaw and turns each stall's own z
            // axis away from the tower.
            var angle = MathF.Tau * i / 8f + 0.3f;
            var p = c + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 17f + new Vector3(0f, CityGrid.SidewalkHeight, 0f);
            var yaw = angle * MathUtil.Rad2Deg;
            kit.Batch(p, kit.Materials.Wood).AddBox(p, new Vector3(3f, 1f, 2f), yaw, Color.White);
            // Four colours over eight stalls give each stall the colour of the one opposite. The
            // underside is drawn because the awning hangs at 2.2 m and can be seen from below.
            plain.AddBox(p + new Vector3(0f, 2.2f, 0f), new Vector3(3.4f, 0.25f, 2.6f), yaw, stripes[i % stripes.Length], bottom: true);
            for (var k = 0; k < 4; k++)
            {
                // The post's offset is turned by the stall's yaw before it is added, so the posts
                // stay under the awning's corners at any angle.
                var post = p + Vector3.Transform(new Vector3(k % 2 == 0 ? -1.5f : 1.5f, 0f, k / 2 == 0 ? -1.1f : 1.1f), MathUtil.Euler(0f, yaw, 0f));
                plain.AddBox(post, new Vector3(0.08f, 2.2f, 0.08f), yaw, Color.FromRgb(70, 60, 50));
            }

            // One solid fills the whole stall up to the awning, the open space between the posts
            // included.
            kit.Solid("MarketStall", p + new Vector3(0f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 2.6f), yaw);
        }

        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? min.X + 6f : max.X - 6f, CityGrid.SidewalkHeight, i / 2 == 0 ? min.Y + 6f : max.Y - 6f);
            plain.AddBox(corner, new Vector3(2.4f, 0.5f, 2.4f), 0f, Color.FromRgb(160, 150, 140));
            // The tree stands on top of the planter, which is 0.5 m high.
            CityProps.Tree(kit, corner + new Vector3(0f, 0.5f, 0f), kit.Range(1f, 1.2f));
            CityProps.Bench(kit, corner + new Vector3(0f, 0f, i / 2 == 0 ? 3f : -3f), i / 2 == 0 ? 0f : 180f);
        }
    }

    private static void Sports(CityKit kit, Vector2 min, Vector2 max)
    {
        var c = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var plain = kit.Batch(c, kit.Materials.Plain);

        // Running track, the pitch inside it, and its lines.
        plain.AddFloor(min.X + 3f, min.Y + 3f, max.X - 3f, max.Y - 3f, 0.01f, Color.FromRgb(176, 80, 60));
        kit.Batch(c, kit.Materials.Grass).AddFloor(min.X + 8f, min.Y + 10f, max.X - 8f, max.Y - 10f, 0.02f, Color.White);
        var white = Color.FromRgb(240, 240, 240);
        CityRoads.Flat(plain, new Vector3(c.X, 0f, c.Z), Vector3.UnitX, 0.15f, (max.X - min.X) - 18f, 0.03f, white);
        plain.AddRing(c + new Vector3(0f, 0.03f, 0f), 5f, 5.2f, 24, white);

        // Goals.
        for (var side = -1; side <= 1; side += 2)
        {
            // Puts each goal 11 m from the lot's edge, which is 1 m inside the end of the pitch.
            var g = c + new Vector3(0f, 0f, side * (max.Y - min.Y - 22f) / 2f);
            plain.AddBox(g + new Vector3(-3.6f, 0f, 0f), new Vector3(0.15f, 2.4f, 0.15f), 0f, white);
            plain.AddBox(g + new Vector3(3.6f, 0f, 0f), new Vector3(0.15f, 2.4f, 0.15f), 0f, white);
            // The crossbar is as long as the 7.2 m between the post centres plus one post
            // thickness, so it ends flush with their outer faces.
            plain.AddBox(g + new Vector3(0f, 2.4f, 0f), new Vector3(7.35f, 0.15f, 0.15f), 0f, white, bottom: true);
        }

        // A fence all round, and a small stand on the east side.
        var metal = kit.Batch(c, kit.Materials.Metal);
        var fence = Color.FromRgb(60, 110, 70);
        Span<(Vector3 Centre, Vector3 Size)> sides =
        [
            (new Vector3(c.X, 0f, min.Y + 1f), new Vector3(max.X - min.X - 2f, 2.2f, 0.1f)),
            (new Vector3(c.X, 0f, max.Y - 1f), new Vector3(max.X - min.X - 2f, 2.2f, 0.1f)),
            (new Vector3(min.X + 1f, 0f, c.Z), new Vector3(0.1f, 2.2f, max.Y - min.Y - 2f)),
            (new Vector3(max.X - 1f, 0f, c.Z), new Vector3(0.1f, 2.2f, max.Y - min.Y - 2f)),
        ];
        foreach (var (centre, size) in sides)
        {
            metal.AddBox(centre, size, 0f, fence, bottom: true);
            // The fence is drawn 0.1 m thick but its solid is at least 0.4 m; the size along the
            // fence is already larger and stays as it is.
            kit.Solid("Fence", centre + new Vector3(0f, 1.1f, 0f), size with { X = MathF.Max(size.X, 0.4f), Z = MathF.Max(size.Z, 0.4f) });
        }

        CityBuilding.Add(kit, new Vector2(max.X - 7f, c.Z - 12f), new Vector2(max.X - 2f, c.Z + 12f), 4.8f, CityBuildingStyle.Market, new Vector2(-1f, 0f), Color.FromRgb(200, 200, 196));
    }

    /// <summary>The strip between the outermost sidewalks and the boundary wall: trees and the wall itself.</summary>
    private static void Border(CityKit kit)
    {
        var x0 = CityGrid.MinX;
        var x1 = CityGrid.MaxX;
        var z0 = CityGrid.MinZ;
        var z1 = CityGrid.MaxZ;
        const float wallHeight = 3f;
        Span<(Vector3 From, Vector3 To)> walls =
        [
            (new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z0)),
            (new Vector3(x1, 0f, z1), new Vector3(x0, 0f, z1)),
            (new Vector3(x0, 0f, z1), new Vector3(x0, 0f, z0)),
            (new Vector3(x1, 0f, z0), new Vector3(x1, 0f, z1)),
        ];

        var wallColor = Color.FromRgb(170, 120, 96);
        foreach (var (from, to) in walls)
        {
            var length = Vector3.Distance(from, to);
            var dir = (to - from) / length;
            // The wall is drawn in pieces of up to 60 m, each batched at its own middle: 150 m
            // gives 60, 60 and 30. The 0.01 m margin stops rounding from adding a sliver at the
            // end.
            for (var s = 0f; s < length - 0.01f; s += 60f)
            {
                var a = from + dir * s;
                var b = from + dir * MathF.Min(s + 60f, length);
                var brick = kit.Batch((a + b) / 2f, kit.Materials.Brick);

                // Both faces: the inner one seen from the city, the outer one from the distance.
                brick.AddWall(b, a, 0f, wallHeight, Vector2.Zero, new Vector2(Vector3.Distance(a, b), wallHeight), wallColor);
                brick.AddWall(a, b, 0f, wallHeight, Vector2.Zero, new Vector2(Vector3.Distance(a, b), wallHeight), wallColor);
                kit.Batch((a + b) / 2f, kit.Materials.Plain).AddBox((a + b) / 2f + new Vector3(0f, wallHeight, 0f),
                    dir.X != 0f ? new Vector3(Vector3.Distance(a, b), 0.25f, 0.7f) : new Vector3(0.7f, 0.25f, Vector3.Distance(a, b)), 0f, Color.FromRgb(190, 180, 166));
            }

            var mid = (from + to) / 2f + new Vector3(0f, wallHeight / 2f, 0f);
            // Each side has a single solid, 1 m longer than the wall. The extra 0.5 m at each end
            // matches half the thickness of the wall it meets, so the corners are closed.
            kit.Solid("BoundaryWall", mid, dir.X != 0f ? new Vector3(length + 1f, wallHeight, 1f) : new Vector3(1f, wallHeight, length + 1f));
        }

        // Rows of trees between the outer sidewalks and the wall, except across the river.
        var outerX0 = CityGrid.AvenueX(0) - CityGrid.LotInset;
        var outerX1 = CityGrid.AvenueX(CityGrid.AvenueCount - 1) + CityGrid.LotInset;
        var outerZ0 = CityGrid.StreetZ(0) - CityGrid.LotInset;
        var outerZ1 = CityGrid.StreetZ(CityGrid.StreetCount - 1) + CityGrid.LotInset;
        for (var x = x0 + 10f; x < x1 - 6f; x += 13f)
        {
            CityProps.Tree(kit, new Vector3(x, 0f, (z0 + outerZ0) / 2f + kit.Range(-3f, 3f)), kit.Range(0.9f, 1.4f));
            CityProps.Tree(kit, new Vector3(x, 0f, (z1 + outerZ1) / 2f + kit.Range(-3f, 3f)), kit.Range(0.9f, 1.4f));
        }

        // These rows stop 6 m short of the outer lot lines at both ends, since the rows above
        // already plant the corners of the strip.
        for (var z = outerZ0 + 6f; z < outerZ1 - 6f; z += 13f)
        {
            // The river runs along z = 0, so the distance from it is simply the size of z; a
            // further 3 m on each bank stays free of trees.
            if (MathF.Abs(z) < CityGrid.RiverHalfWidth + 3f)
            {
                continue;
            }

            CityProps.Tree(kit, new Vector3((x0 + outerX0) / 2f + kit.Range(-3f, 3f), 0f, z), kit.Range(0.9f, 1.4f));
            CityProps.Tree(kit, new Vector3((x1 + outerX1) / 2f + kit.Range(-3f, 3f), 0f, z), kit.Range(0.9f, 1.4f));
        }
    }
}
