using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>The ground's share of the merge: cut into chunks by whole blocks of its grid, each chunk with coarse copies from the grid.</summary>
internal sealed partial class StaticBatches
{
    /// <summary>
    /// Puts the ground <paramref name="s"/> into chunk groups as <see cref="CutGround"/> cuts it.
    /// False when the source is not drawn as its grid's faces; it is then cut like any large mesh.
    /// </summary>
    private static bool AddGround(Dictionary<Key, Group> groups, in Source s, int source, GroundSource ground)
    {
        if (s.Sway > 0f || IsTranslucent(s.Mesh, s.Tint) || GroundGrid.Read(ground, s.World) is not { } grid)
        {
            return false;
        }
        foreach (var chunk in CutGround(grid, s.Tint))
        {
            var g = GroupFor(groups, new Key(chunk.Cell.X, chunk.Cell.Z, s.Layer, s.Texture, s.Unlit, false, false, Ground: true));
            g.Ground = chunk;
            g.Jobs.Add(new Job { Mesh = s.Mesh, World = s.World, Tint = s.Tint, Sway = s.Sway, Triangles = chunk.FineFaces });
            g.Source = source;
        }
        return true;
    }

    /// <summary>
    /// The ground's chunks: each block of the grid goes to the chunk its middle lies in, with its
    /// fine faces, so each chunk's fine and coarse copies cover the same ground.
    /// </summary>
    internal static List<GroundChunk> CutGround(GroundGrid grid, Color tint)
    {
        int blocks = grid.Blocks;
        var owners = new GroundChunk?[blocks * blocks];
        var byCell = new Dictionary<(int X, int Z), GroundChunk>();
        var chunks = new List<GroundChunk>();
        for (int bz = 0; bz < blocks; bz++)
        {
            for (int bx = 0; bx < blocks; bx++)
            {
                var centre = grid.BlockCentre(bx, bz);
                var cell = (Cell(centre.X), Cell(centre.Z));
                if (!byCell.TryGetValue(cell, out var chunk))
                {
                    chunk = byCell[cell] = new GroundChunk(grid, owners, tint, cell);
                    chunks.Add(chunk);
                }
                owners[bz * blocks + bx] = chunk;
                chunk.Blocks.Add(bz * blocks + bx);
                AddBlockFaces(grid, bx, bz, chunk.FineFaces);
            }
        }
        foreach (var chunk in chunks)
        {
            chunk.SortBlocksByPiece();
        }
        return chunks;
    }

    /// <summary>The first indices of the faces over block (<paramref name="bx"/>, <paramref name="bz"/>).</summary>
    private static void AddBlockFaces(GroundGrid grid, int bx, int bz, List<int> triangles)
    {
        int x0 = bx * GroundGrid.BlockCells, z0 = bz * GroundGrid.BlockCells;
        for (int z = z0; z < Math.Min(grid.Cells, z0 + GroundGrid.BlockCells); z++)
        {
            for (int x = x0; x < Math.Min(grid.Cells, x0 + GroundGrid.BlockCells); x++)
            {
                foreach (int face in grid.FacesOf(x, z))
                {
                    triangles.Add(face * 3);
                }
            }
        }
    }
}
