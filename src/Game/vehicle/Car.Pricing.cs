namespace Game.vehicle;

// What an advert car costs where no advert can pay for it.
public sealed partial class Car
{
    /// <summary>
    /// Coins asked for an advert car where adverts cannot be watched (the desktop edition, platforms without the
    /// advert economy). Its advert count would otherwise be taken as a price in coins; 0 keeps that count.
    /// </summary>
    public int coinPriceWithoutAdverts;

    /// <summary>Turns an advert car into a coin car at its coin price.</summary>
    public void SellForCoins()
    {
        if (!isPriceInVideoViews) return;
        isPriceInVideoViews = false;
        if (coinPriceWithoutAdverts > 0) price = coinPriceWithoutAdverts;
    }
}
