using System.Numerics;

namespace Game.city.traffic;

/// <summary>
/// The traffic graph's points in a flat grid on the ground plane. Thousands of points as physics triggers would
/// each take part in every physics step; this finds the few near a car or inside the spawner volume by looking
/// only at the grid cells there. Points are taken not to move after the index is built.
/// </summary>
public sealed class PathPointIndex
{
    readonly PathPoint[] points;
    readonly Vector3[] positions;
    readonly int[] cellStart;
    readonly int[] cellItems;
    readonly float cellSize, minX, minZ;
    readonly int columns, rows;

    public PathPointIndex(IReadOnlyList<PathPoint> source, float cellSize = 24f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        this.cellSize = cellSize;
        points = source.ToArray();
        positions = points.Select(p => p.Position).ToArray();
        MaxReach = points.Length == 0 ? 0f : points.Max(p => p.colliderRadius);
        float maxX = 0f, maxZ = 0f;
        minX = minZ = 0f;
        if (positions.Length > 0)
        {
            minX = positions.Min(p => p.X);
            minZ = positions.Min(p => p.Z);
            maxX = positions.Max(p => p.X);
            maxZ = positions.Max(p => p.Z);
        }
        columns = (int)((maxX - minX) / cellSize) + 1;
        rows = (int)((maxZ - minZ) / cellSize) + 1;
        var counts = new int[columns * rows + 1];
        var cellOf = new int[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            cellOf[i] = Cell(Column(positions[i].X), Row(positions[i].Z));
            counts[cellOf[i] + 1]++;
        }
        for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
        cellStart = counts;
        cellItems = new int[positions.Length];
        var fill = (int[])counts.Clone();
        for (int i = 0; i < positions.Length; i++) cellItems[fill[cellOf[i]]++] = i;
    }

    public int Count => points.Length;
    /// <summary>The largest reach of any point, metres.</summary>
    public float MaxReach { get; }
    public PathPoint this[int index] => points[index];
    public Vector3 PositionOf(int index) => positions[index];

    int Column(float x) => Math.Clamp((int)((x - minX) / cellSize), 0, columns - 1);
    int Row(float z) => Math.Clamp((int)((z - minZ) / cellSize), 0, rows - 1);
    int Cell(int column, int row) => row * columns + column;

    /// <summary>Adds to <paramref name="into"/> the indices of the points inside the box (x and z only), cell by cell.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        if (points.Length == 0 || max.X < minX || max.Z < minZ) return;
        int c0 = Column(min.X), c1 = Column(max.X), r0 = Row(min.Z), r1 = Row(max.Z);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cell = Cell(c, r);
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    int i = cellItems[k];
                    var p = positions[i];
                    if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z) into.Add(i);
                }
            }
    }
}
