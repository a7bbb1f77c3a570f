using System.Numerics;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// The runs of a merged batch's index list that a view draws: the cells in view, in list order, each added as a run
/// (first index, end index), joined to the run before when the gap between them is small; then as few runs as a
/// draw-call budget allows, by closing the smallest gaps first.
/// </summary>
internal static class CellRuns
{
    /// <summary>
    /// The runs of the <paramref name="cells"/> that <paramref name="volume"/> may show into <paramref name="starts"/>
    /// and <paramref name="ends"/>; returns how many. With the camera in a room (<paramref name="shutIn"/>, grown by
    /// its walls), a cell apart from it must also show through the room's openings (<paramref name="window"/>).
    /// </summary>
    public static int Collect(StaticBatcher.Cell[] cells, in ViewVolume volume, Bounds? shutIn, in ViewVolume window, int[] starts, int[] ends, int bridge, int max)
    {
        int count = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            ref readonly var cell = ref cells[i];
            if (!volume.MayShow(cell.Bounds) || (shutIn is { } shut && Apart(cell.Bounds, shut) && !window.MayShow(cell.Bounds))) continue;
            Add(starts, ends, ref count, cell.FirstIndex, cell.FirstIndex + cell.IndexCount, bridge);
        }
        Limit(starts, ends, ref count, max);
        return count;
    }

    /// <summary>Whether two boxes are apart (do not touch).</summary>
    public static bool Apart(in Bounds a, in Bounds b)
        => Vector3.Max(Vector3.Abs(a.Center - b.Center) - a.Extents - b.Extents, Vector3.Zero).LengthSquared() > 0f;

    /// <summary>Adds the run [<paramref name="start"/>, <paramref name="end"/>) after the others, joining it to the last when at most <paramref name="bridge"/> indices lie between.</summary>
    public static void Add(int[] starts, int[] ends, ref int count, int start, int end, int bridge)
    {
        if (count > 0 && start - ends[count - 1] <= bridge)
        {
            ends[count - 1] = end;
            return;
        }
        starts[count] = start;
        ends[count++] = end;
    }

    /// <summary>Joins neighbouring runs, the smallest gap first, until at most <paramref name="max"/> remain.</summary>
    public static void Limit(int[] starts, int[] ends, ref int count, int max)
    {
        while (count > max)
        {
            int best = 0;
            for (int i = 1; i < count - 1; i++)
                if (starts[i + 1] - ends[i] < starts[best + 1] - ends[best]) best = i;
            ends[best] = ends[best + 1];
            for (int i = best + 1; i < count - 1; i++)
            {
                starts[i] = starts[i + 1];
                ends[i] = ends[i + 1];
            }
            count--;
        }
    }
}
