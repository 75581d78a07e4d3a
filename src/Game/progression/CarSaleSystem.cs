using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>
/// Half-price cars in a repeating three-day cycle: a fresh set is drawn without repetition when a cycle starts, and
/// is live for one day of it (the last by default). The cycle only restarts when the garage loads after it ran out.
/// </summary>
public sealed class CarSaleSystem : Behaviour, ICarSale
{
    public const long RESTART_TIMER_INTERVAL_IN_SECONDS = 259200;
    public const long SALE_INTERVAL_IN_SECONDS = 86400;
    public const string START_COUNTING_PPK = "startCounting";
    public const string DISCOUNTED_CAR_INDICES_PPK = "indexArray";

    /// <summary>Cars put on sale per cycle (authored).</summary>
    public int salesCount;
    /// <summary>Catalogue indexes that may go on sale (authored; each below 256, as they are stored as bytes).</summary>
    public List<int> saleCarsIndexes = new();
    /// <summary>The live day is the cycle's last (true) or its first (false).</summary>
    public bool discountInEndOfPeriod = true;
    /// <summary>Catalogue indexes on sale this cycle, in draw order.</summary>
    public List<int> currentSalesCars = new();

    bool begun;
    PlayerPrefs? prefs;

    PlayerPrefs Prefs => prefs ??= Engine.Services.Get<PlayerPrefs>();

    long Now => Extensions.TimeInSeconds(Engine.Clock().Now);

    // Authored fields are set after the component is added, so the cycle check waits for Start or the first query.
    protected override void Start() => Begin();

    /// <summary>Loads the stored sale and starts a new cycle when the old one has run out. Runs once.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        currentSalesCars = Prefs.GetBytes(DISCOUNTED_CAR_INDICES_PPK, []).Select(b => (int)b).ToList();
        if (TimeLeft() > 0) return;
        Prefs.SetLong(START_COUNTING_PPK, Now);
        UpdateSales();
    }

    /// <summary>Seconds left in the cycle, never below 0.</summary>
    public long TimeLeft()
    {
        long left = Prefs.GetLong(START_COUNTING_PPK) - Now + RESTART_TIMER_INTERVAL_IN_SECONDS;
        return left < 0 ? 0 : left;
    }

    public long RemainingDiscountTimeInSeconds
    {
        get
        {
            Begin();
            long t = TimeLeft();
            if (discountInEndOfPeriod) return t is >= 1 and <= SALE_INTERVAL_IN_SECONDS - 1 ? t : 0;
            long split = RESTART_TIMER_INTERVAL_IN_SECONDS - SALE_INTERVAL_IN_SECONDS;
            return t >= split + 1 && t <= RESTART_TIMER_INTERVAL_IN_SECONDS - 1 ? t - split : 0;
        }
    }

    public bool DiscountsAreActive => RemainingDiscountTimeInSeconds > 0;

    public List<int> CurrentSalesCars { get { Begin(); return currentSalesCars; } }

    public bool CarDiscount(int catalogueIndex)
    {
        Begin();
        return currentSalesCars.Count > 0 && DiscountsAreActive && currentSalesCars.Contains(catalogueIndex);
    }

    /// <summary>Draws <see cref="salesCount"/> different eligible cars and stores them as one byte each.</summary>
    public void UpdateSales()
    {
        int count = salesCount;
        if (count > saleCarsIndexes.Count)
        {
            // More sales than eligible cars would run the draw dry: put every eligible car on sale instead.
            Debug.Log("CarSaleSystem: salesCount " + count + " exceeds the " + saleCarsIndexes.Count + " eligible cars; drawing " + saleCarsIndexes.Count);
            count = saleCarsIndexes.Count;
        }
        if (count < 0) count = 0;
        var pool = new List<int>(saleCarsIndexes);
        var picks = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            int at = Random.Range(0, pool.Count);
            picks.Add(pool[at]);
            pool.RemoveAt(at);
        }
        Prefs.SetBytes(DISCOUNTED_CAR_INDICES_PPK, picks.Select(p => (byte)p).ToArray());
        currentSalesCars = picks.Select(p => p & 0xFF).ToList();
    }

    bool ICarSale.IsCarDiscounted(int catalogueIndex) => CarDiscount(catalogueIndex);

    int ICarSale.RemainingSeconds => (int)RemainingDiscountTimeInSeconds;
}
