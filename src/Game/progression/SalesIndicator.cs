using Platform.Core;

namespace Game.progression;

/// <summary>The garage's sale badge: shown exactly while the discounts are live.</summary>
public sealed class SalesIndicator : Behaviour
{
    public CarSaleSystem? saleSystem;

    protected override void Start()
    {
        saleSystem ??= FindObjectOfType<CarSaleSystem>();
        gameObject.SetActive(saleSystem is not null && saleSystem.DiscountsAreActive);
    }
}
