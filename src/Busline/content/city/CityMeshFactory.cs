/*
 * Walks a batch's index list triangle by triangle, copying the vertices it meets into a fresh mesh
 * until the limit nears, then starts another. Along the way it tells each recorded piece which
 * vertices of which mesh are its own, so a prop can still be found after the split.
 */
using Busline.Engine;

namespace Busline;

/// <summary>Turns collected geometry into engine meshes, split so that no mesh outgrows 16-bit indices.</summary>
internal static class CityMeshFactory
{
    /// <summary>
    /// Runs lazily: meshes are built, and pieces receive their parts, only as the caller
    /// enumerates, and a second enumeration would add the parts again. An empty batch yields
    /// nothing; maxVertices must be at least 3 for the loop to advance.
    /// </summary>
    public static IEnumerable<Mesh> ToMeshes(CityMeshBatch batch, string name, int maxVertices)
    {
        var indices = batch.Indices;
        var triangle = 0;
        var triangles = indices.Count / 3;
        var part = 0;
        var remap = new Dictionary<int, int>();
        while (triangle < triangles)
        {
            remap.Clear();
            var positions = new List<System.Numerics.Vector3>();
            var normals = new List<System.Numerics.Vector3>();
            var uvs = new List<System.Numerics.Vector2>();
            var colors = new List<Color>();
            var outIndices = new List<int>();

            // Whole triangles only; a quad's four vertices are shared by its two triangles, so keep filling
            // until the next triangle might not fit.
            while (triangle < triangles && positions.Count + 3 <= maxVertices)
            {
                for (var k = 0; k < 3; k++)
                {
                    var source = indices[triangle * 3 + k];
                    // Quad indices 0,1,2,0,2,3 give four vertices and six indices; if a split
                    // falls between its triangles, corners 0 and 2 are copied into both meshes.
                    if (!remap.TryGetValue(source, out var target))
                    {
                        target = positions.Count;
                        remap.Add(source, target);
                        positions.Add(batch.Positions[source]);
                        normals.Add(batch.Normals[source]);
                        uvs.Add(batch.Uvs[source]);
                        colors.Add(batch.Colors[source]);
                    }

                    outIndices.Add(target);
                }

                triangle++;
            }

            var mesh = new Mesh([.. positions], [.. outIndices], [.. normals], [.. uvs], [.. colors])
            {
                Name = part == 0 ? name : $"{name}#{part}",
            };
            // Must run before remap is cleared for the next mesh. A piece that straddles a split
            // gets one part per mesh.
            foreach (var piece in batch.Pieces)
            {
                var vertices = new List<int>();
                for (var v = piece.First; v < piece.First + piece.Count; v++)
                {
                    if (remap.TryGetValue(v, out var target))
                    {
                        vertices.Add(target);
                    }
                }

                if (vertices.Count > 0)
                {
                    piece.AddPart(mesh, [.. vertices]);
                }
            }

            yield return mesh;
            part++;
        }
    }
}
