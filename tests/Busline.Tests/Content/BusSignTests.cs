using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

public class BusSignTests
{
    // Every glyph of the sign font is one piece when its dots touch, side by side or corner to corner; a sign
    // with gaps between its dots falls apart into single dots, which at driving distance, a pixel or two each,
    // lose whole rows and read "12" as "1 2".
    [Fact]
    public void EachLetterOfTheFrontAndRearSignsIsOneLitPiece()
    {
        foreach (var def in BusSpecs.All)
        {
            var model = new BusModelBuilder(new BusLayout(def));
            model.BuildBody();
            var sign = model.SignMesh.Build("sign");
            var boxes = Rectangles(sign);
            var midZ = 0f;
            foreach (var b in boxes)
            {
                midZ += (b.Min.Z + b.Max.Z) * 0.5f / boxes.Count;
            }

            var front = boxes.FindAll(b => b.Min.Z > midZ);
            var rear = boxes.FindAll(b => b.Max.Z < midZ);
            Assert.Equal(def.Destination.Replace(" ", string.Empty, StringComparison.Ordinal).Length, Pieces(front));
            Assert.Equal(BusModelBuilder.RouteNumber(def.Destination).Length, Pieces(rear));

            // Every lit rectangle faces out of its sign: the front's forwards, the rear's backwards.
            for (var v = 0; v < sign.Positions.Length; v++)
            {
                var outward = sign.Positions[v].Z > midZ ? 1f : -1f;
                Assert.True(sign.Normals[v].Z * outward > 0.99f, $"{def.Name}: sign vertex {v} faces into the bus");
            }
        }
    }

    // The lit rectangles, four corners each.
    private static List<(Vector3 Min, Vector3 Max)> Rectangles(Mesh mesh)
    {
        var boxes = new List<(Vector3, Vector3)>();
        var p = mesh.Positions;
        for (var start = 0; start + 4 <= p.Length; start += 4)
        {
            var min = p[start];
            var max = p[start];
            for (var i = start + 1; i < start + 4; i++)
            {
                min = Vector3.Min(min, p[i]);
                max = Vector3.Max(max, p[i]);
            }

            boxes.Add((min, max));
        }

        return boxes;
    }

    // Pieces of the face: boxes that overlap or touch in x and y are joined.
    private static int Pieces(List<(Vector3 Min, Vector3 Max)> boxes)
    {
        var parent = new int[boxes.Count];
        for (var i = 0; i < parent.Length; i++)
        {
            parent[i] = i;
        }

        int Root(int i) => parent[i] == i ? i : parent[i] = Root(parent[i]);
        const float Touch = 1e-4f;
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                if (a.Min.X <= b.Max.X + Touch && b.Min.X <= a.Max.X + Touch && a.Min.Y <= b.Max.Y + Touch && b.Min.Y <= a.Max.Y + Touch)
                {
                    parent[Root(i)] = Root(j);
                }
            }
        }

        var roots = new HashSet<int>();
        for (var i = 0; i < parent.Length; i++)
        {
            roots.Add(Root(i));
        }

        return roots.Count;
    }
}
