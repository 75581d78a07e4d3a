using System.Numerics;
using Game.vehicle;

// Shared with the crash test (linked into it): the decal lists the child walks through, step by step.
// Every field of a record is drawn from its id, so a record pieced together from two decals is recognisable.
internal static class LiveryCrashPlan
{
    public const string Prefix = "CAR_0";
    static readonly string[] Categories = ["shapes", "logos", "patterns", "other", "emojis"];

    public static VinylRecord Record(int id) => new(
        Categories[id % Categories.Length], id, new Vector2(id % 97 / 97f, id % 89 / 89f), 1f + id % 5, id % 360 - 180f,
        new Vector3(id % 2, id % 3 / 2f, id % 5 / 4f), id % 2);

    /// <summary>The list of ids after <paramref name="step"/> steps: step 0 fills 100 decals, each later step deletes one, an empty list refills.</summary>
    public static List<int> State(int step)
    {
        var ids = new List<int>();
        int generation = 0;
        for (int s = 0; s <= step; s++)
        {
            if (ids.Count == 0)
            {
                ids.AddRange(Enumerable.Range(generation * 100, VinylRecords.Capacity));
                generation++;
                continue;
            }
            ids.RemoveAt(DeleteIndex(s, ids.Count));
        }
        return ids;
    }

    /// <summary>Which decal step <paramref name="step"/> deletes from a list of <paramref name="count"/>: mostly early ones, so most records shift.</summary>
    public static int DeleteIndex(int step, int count) => step * 7 % System.Math.Max(1, count / 4);
}
