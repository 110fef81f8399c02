using Busline.Engine;

namespace Busline;

/// <summary>
/// One prop's share of a merged scenery mesh (a lamp post among a chunk's other detail), so the prop can
/// be taken out of the merged mesh later without rebuilding it: its vertices are folded into one point.
/// </summary>
internal sealed class CityMeshPiece
{
    private readonly List<(Mesh Mesh, int[] Vertices)> parts = new(1);

    public CityMeshPiece(int first) => First = first;

    /// <summary>First vertex of the piece in its batch.</summary>
    public int First { get; }

    /// <summary>Vertices of the piece in its batch.</summary>
    public int Count { get; set; }

    /// <summary>Whether the piece has been folded away.</summary>
    public bool Hidden { get; private set; }

    /// <summary>Where the piece's vertices went when the batch became meshes.</summary>
    public void AddPart(Mesh mesh, int[] vertices) => parts.Add((mesh, vertices));

    /// <summary>Folds the piece's triangles into a point: they no longer draw, and the mesh is re-sent once.</summary>
    public void Hide()
    {
        if (Hidden)
        {
            return;
        }

        Hidden = true;
        foreach (var (mesh, vertices) in parts)
        {
            var positions = mesh.Positions;
            var point = positions[vertices[0]];
            foreach (var v in vertices)
            {
                positions[v] = point;
            }

            mesh.MarkChanged();
        }
    }
}
