using Game.vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.city;

// The start grid: the strongest cars at the front, the player among the cars like theirs.
public sealed partial class Gameplay_UI
{
    /// <summary>Within this share of the player's power a computer car counts as a car like theirs.</summary>
    public const float SimilarPower = 0.15f;

    /// <summary>A car's pace on the grid: engine power per tonne, since the catalogue's cars weigh from under 0.8 t to over 1.7 t.</summary>
    public static float RacePower(Car c)
    {
        float mass = c.GetComponent<Rigidbody>()?.mass ?? 0f;
        if (mass <= 1f) mass = c.stock_mass > 1f ? c.stock_mass : 1000f;
        return (c.SHP + c.THP) * 1000f / mass;
    }

    /// <summary>
    /// The grid slot (0 = front) for the player among <paramref name="bots"/> computer cars: by power, the
    /// strongest in front; when every opponent is a car like the player's, the middle of the grid.
    /// </summary>
    public static int PlayerGridSlot(float player, IReadOnlyList<float> bots)
    {
        int ahead = bots.Count(b => b > player);
        bool allSimilar = bots.Count > 0 && bots.All(b => System.Math.Abs(b - player) <= SimilarPower * player);
        if (!allSimilar) return ahead;
        int middle = bots.Count / 2;
        return System.Math.Clamp(ahead, middle, (bots.Count + 1) / 2);
    }

    /// <summary>
    /// Each computer car's power against the player's, per tonne: the field spreads evenly from
    /// <see cref="FieldLow"/> to <see cref="FieldHigh"/>, in a random order, so some cars are stronger than the
    /// player's and some weaker, and a heavy model is not a slow one by its weight alone.
    /// </summary>
    public const float FieldLow = 0.8f, FieldHigh = 1.2f;

    float[] fieldShares = [];

    float FieldShare(int index)
    {
        int n = System.Math.Max(1, bots.Length);
        if (fieldShares.Length != n)
        {
            fieldShares = new float[n];
            for (int i = 0; i < n; i++) fieldShares[i] = n == 1 ? Random.Range(0.96f, 1.15f) : FieldLow + (FieldHigh - FieldLow) * i / (n - 1);
        }
        if (index == 0)
            for (int i = n - 1; i > 0; i--)
            {
                int j = Random.Range(0, i + 1);
                (fieldShares[i], fieldShares[j]) = (fieldShares[j], fieldShares[i]);
            }
        return fieldShares[System.Math.Clamp(index, 0, n - 1)];
    }

    static float MassRatio(Car bot, Car? player)
    {
        if (player == null) return 1f;
        float a = bot.GetComponent<Rigidbody>()?.mass ?? 0f, b = player.GetComponent<Rigidbody>()?.mass ?? 0f;
        return a > 1f && b > 1f ? a / b : 1f;
    }

    /// <summary>A computer car's pace in bends against the player's car: the square root of their power ratio, kept within 0.9 to 1.1.</summary>
    public static float PaceFactor(float power, float playerPower) =>
        playerPower <= 0f ? 1f : System.Math.Clamp(MathF.Sqrt(power / playerPower), 0.9f, 1.1f);

    /// <summary>Puts the computer cars and the player on the grid slots in order of power.</summary>
    void ArrangeGridByPower(Transform slots)
    {
        if (car == null) return;
        var field = new List<Car>();
        foreach (var b in bots)
            if (b != null && b.GetComponent<Car>() is { } c) field.Add(c);
        if (field.Count == 0 || slots.childCount < field.Count + 1) return;
        field.Sort((a, b) => RacePower(b).CompareTo(RacePower(a)));
        float own = RacePower(car);
        foreach (var b in field) b.pace_factor = PaceFactor(RacePower(b), own);
        int mine = PlayerGridSlot(RacePower(car), field.Select(RacePower).ToList());
        int next = 0;
        for (int slot = 0; slot <= field.Count; slot++)
        {
            var at = slots.GetChild(slot);
            if (slot == mine)
            {
                PlacePlayerOnGrid(at);
                continue;
            }
            var bot = field[next++];
            bot.transform.SetPositionAndRotation(at.position, at.rotation);
            if (bot.GetComponent<Rigidbody>() is { } body)
            {
                body.position = at.position;
                body.rotation = at.rotation;
            }
        }
    }
}
