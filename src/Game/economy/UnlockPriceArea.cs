/// <summary>
/// Every coin pad but the first (price 100): accepts the player only once the first pad has been
/// paid (saved "FirstGold" = 1, tested at each entry).
/// </summary>
public class UnlockPriceArea : CoinPricePad
{
    public UnlockPriceArea()
        : base(100)
    {
    }

    protected override bool AcceptsPlayer() => World.Store.GetInt(BuildCoinFirst.FirstGoldKey, 0) == 1;
}
