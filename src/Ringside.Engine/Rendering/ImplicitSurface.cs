using System.Numerics;

namespace Ringside.Engine;

/// <summary>
/// Meshes the surface of a solid given by a distance field (negative inside, about one unit of field per unit of distance):
/// a vertex per grid cell the surface crosses, pulled onto the surface, and a quad per crossed grid edge (surface nets).
/// </summary>
/// <remarks>
/// Only blocks of cells near the surface are sampled, so the cost follows the surface area rather than the volume. The result is closed
/// wherever the solid's features are wider than a cell, and deterministic: the same field and grid give the same mesh.
/// </remarks>
public static class ImplicitSurface
{
    const int Block = 4;

    /// <summary>Positions, outward normals (the field's gradient) and triangles wound like every engine mesh.</summary>
    public readonly record struct Surface(Vector3[] Positions, Vector3[] Normals, int[] Indices);

    /// <summary>Meshes the solid of <paramref name="field"/> inside the box from <paramref name="min"/> to <paramref name="max"/> with cells of <paramref name="step"/>.</summary>
    public static Surface Extract(Func<Vector3, float> field, Vector3 min, Vector3 max, float step)
    {
        var grid = new Grid(field, min - new Vector3(2f * step), max + new Vector3(2f * step), step);
        grid.Sample();
        var cells = grid.CrossedCells();
        var (positions, normals) = grid.Vertices(cells);
        return new Surface(positions, normals, grid.Faces(cells.Index));
    }

    sealed class Grid
    {
        readonly Func<Vector3, float> field;
        readonly Vector3 origin;
        readonly float step;
        readonly int nx, ny, nz, bx, by, bz;
        readonly float[] values;
        readonly bool[] activeBlocks;

        public Grid(Func<Vector3, float> field, Vector3 min, Vector3 max, float step)
        {
            this.field = field;
            this.step = step;
            origin = min;
            bx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / (step * Block)));
            by = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / (step * Block)));
            bz = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / (step * Block)));
            (nx, ny, nz) = (bx * Block + 1, by * Block + 1, bz * Block + 1);
            values = new float[nx * ny * nz];
            activeBlocks = new bool[bx * by * bz];
        }

        int Node(int i, int j, int k) => (k * ny + j) * nx + i;

        Vector3 At(int i, int j, int k) => origin + new Vector3(i, j, k) * step;

        /// <summary>
        /// Samples every node of the blocks the surface may pass through. A block farther from it than its own size lies wholly inside or
        /// outside, so its other nodes only take the sign of its centre: no crossed edge can touch them.
        /// </summary>
        public void Sample()
        {
            float half = Block * step * 0.5f;
            // Blended fields overstate distance a little, so the test keeps a margin over the block's half diagonal.
            float reach = half * MathF.Sqrt(3f) * 1.5f + step;
            var centres = new float[activeBlocks.Length];
            Array.Fill(values, float.NaN);
            Parallel.For(0, bz, kb =>
            {
                for (int jb = 0; jb < by; jb++)
                    for (int ib = 0; ib < bx; ib++)
                    {
                        int b = (kb * by + jb) * bx + ib;
                        centres[b] = field(origin + (new Vector3(ib, jb, kb) * Block + new Vector3(Block * 0.5f)) * step);
                        activeBlocks[b] = MathF.Abs(centres[b]) <= reach;
                    }
            });
            Parallel.For(0, bz, kb => FillBlocks(kb, centres, active: true));
            Parallel.For(0, bz, kb => FillBlocks(kb, centres, active: false));
        }

        void FillBlocks(int kb, float[] centres, bool active)
        {
            for (int jb = 0; jb < by; jb++)
                for (int ib = 0; ib < bx; ib++)
                {
                    int b = (kb * by + jb) * bx + ib;
                    if (activeBlocks[b] != active) continue;
                    for (int k = kb * Block; k <= kb * Block + Block; k++)
                        for (int j = jb * Block; j <= jb * Block + Block; j++)
                            for (int i = ib * Block; i <= ib * Block + Block; i++)
                            {
                                int n = Node(i, j, k);
                                // Blocks share their faces: a node one block has sampled is not sampled again.
                                if (!float.IsNaN(values[n])) continue;
                                values[n] = active ? field(At(i, j, k)) : centres[b];
                            }
                }
        }

        bool Inside(int node) => values[node] < 0f;

        bool CellActive(int i, int j, int k) => activeBlocks[((k / Block) * by + j / Block) * bx + i / Block];

        /// <summary>The cells the surface crosses, numbered in grid order, and each cell's number (-1 for the others).</summary>
        public (int[] Index, List<int> List) CrossedCells()
        {
            var index = new int[(nx - 1) * (ny - 1) * (nz - 1)];
            Array.Fill(index, -1);
            var list = new List<int>();
            for (int k = 0; k < nz - 1; k++)
                for (int j = 0; j < ny - 1; j++)
                    for (int i = 0; i < nx - 1; i++)
                    {
                        if (!CellActive(i, j, k)) continue;
                        int inside = 0;
                        for (int c = 0; c < 8; c++) if (Inside(Node(i + (c & 1), j + ((c >> 1) & 1), k + (c >> 2)))) inside++;
                        if (inside is 0 or 8) continue;
                        int cell = Cell(i, j, k);
                        index[cell] = list.Count;
                        list.Add(cell);
                    }
            return (index, list);
        }

        int Cell(int i, int j, int k) => (k * (ny - 1) + j) * (nx - 1) + i;

        /// <summary>One vertex per crossed cell: the mean of its edges' crossings, pulled onto the surface along the gradient.</summary>
        public (Vector3[] Positions, Vector3[] Normals) Vertices((int[] Index, List<int> List) cells)
        {
            var positions = new Vector3[cells.List.Count];
            var normals = new Vector3[cells.List.Count];
            Parallel.For(0, cells.List.Count, v =>
            {
                int cell = cells.List[v];
                int i = cell % (nx - 1), j = cell / (nx - 1) % (ny - 1), k = cell / ((nx - 1) * (ny - 1));
                var p = MeanCrossing(i, j, k);
                var cellMin = At(i, j, k);
                // The edges' crossings already lie within a small share of a cell from the surface: one step onto it is enough.
                float f = field(p);
                var g = ForwardGradient(p, f);
                float g2 = g.LengthSquared();
                // Kept inside the cell, so neighbouring vertices never swap places and fold a face over.
                if (g2 > 1e-12f) p = Vector3.Clamp(p - g * (f / g2), cellMin, cellMin + new Vector3(step));
                positions[v] = p;
                var n = Gradient(p);
                normals[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            });
            return (positions, normals);
        }

        Vector3 MeanCrossing(int i, int j, int k)
        {
            var sum = Vector3.Zero;
            int count = 0;
            for (int axis = 0; axis < 3; axis++)
                for (int e = 0; e < 4; e++)
                {
                    // The four cell edges along this axis, from their lower corner.
                    int a = (axis + 1) % 3, b = (axis + 2) % 3;
                    Span<int> c = [i, j, k];
                    c[a] += e & 1;
                    c[b] += e >> 1;
                    Span<int> d = [c[0], c[1], c[2]];
                    d[axis]++;
                    float f0 = values[Node(c[0], c[1], c[2])], f1 = values[Node(d[0], d[1], d[2])];
                    if ((f0 < 0f) == (f1 < 0f)) continue;
                    float t = f0 / (f0 - f1);
                    sum += Vector3.Lerp(At(c[0], c[1], c[2]), At(d[0], d[1], d[2]), t);
                    count++;
                }
            return sum / count;
        }

        /// <summary>A cheaper gradient from the value already known at <paramref name="p"/>: good enough to step towards the surface.</summary>
        Vector3 ForwardGradient(Vector3 p, float f)
        {
            float h = step * 0.25f;
            return new Vector3(field(p + new Vector3(h, 0f, 0f)) - f, field(p + new Vector3(0f, h, 0f)) - f, field(p + new Vector3(0f, 0f, h)) - f) / h;
        }

        Vector3 Gradient(Vector3 p)
        {
            float h = step * 0.25f;
            return new Vector3(
                field(p + new Vector3(h, 0f, 0f)) - field(p - new Vector3(h, 0f, 0f)),
                field(p + new Vector3(0f, h, 0f)) - field(p - new Vector3(0f, h, 0f)),
                field(p + new Vector3(0f, 0f, h)) - field(p - new Vector3(0f, 0f, h))) / (2f * h);
        }

        /// <summary>A quad round every grid edge the surface crosses, joining the four cells that share the edge, turned to face outward.</summary>
        public int[] Faces(int[] cellIndex)
        {
            var indices = new List<int>();
            Span<int> quad = stackalloc int[4];
            for (int k = 1; k < nz - 1; k++)
                for (int j = 1; j < ny - 1; j++)
                    for (int i = 1; i < nx - 1; i++)
                    {
                        int here = Node(i, j, k);
                        bool inside = Inside(here);
                        // Each axis lists the four cells round the edge so that, in that order, they turn about the edge's +axis direction.
                        if (inside != Inside(Node(i + 1, j, k)))
                            Quad(indices, cellIndex, quad, inside, Cell(i, j - 1, k - 1), Cell(i, j, k - 1), Cell(i, j, k), Cell(i, j - 1, k));
                        if (inside != Inside(Node(i, j + 1, k)))
                            Quad(indices, cellIndex, quad, inside, Cell(i - 1, j, k - 1), Cell(i - 1, j, k), Cell(i, j, k), Cell(i, j, k - 1));
                        if (inside != Inside(Node(i, j, k + 1)))
                            Quad(indices, cellIndex, quad, inside, Cell(i - 1, j - 1, k), Cell(i, j - 1, k), Cell(i, j, k), Cell(i - 1, j, k));
                    }
            return indices.ToArray();
        }

        static void Quad(List<int> indices, int[] cellIndex, Span<int> quad, bool insideFirst, int c0, int c1, int c2, int c3)
        {
            quad[0] = cellIndex[c0];
            quad[1] = cellIndex[c1];
            quad[2] = cellIndex[c2];
            quad[3] = cellIndex[c3];
            // Going round the +axis turns the face towards +axis, which is outward when the edge leaves the solid.
            if (!insideFirst) (quad[1], quad[3]) = (quad[3], quad[1]);
            indices.Add(quad[0]); indices.Add(quad[1]); indices.Add(quad[2]);
            indices.Add(quad[0]); indices.Add(quad[2]); indices.Add(quad[3]);
        }
    }
}
