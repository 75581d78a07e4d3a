namespace Game.garage;

/// <summary>Timed shop discounts, as the car panel asks about them.</summary>
public interface ICarSale
{
    bool IsCarDiscounted(int catalogueIndex);

    /// <summary>Seconds left of the current discount period.</summary>
    int RemainingSeconds { get; }
}
