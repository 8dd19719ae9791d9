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

    protected override bool AcceptsPlayer() => SavedFlags.Of(World).IsSet(BuildCoinFirst.FirstGoldKey, "the coin pads stay closed until the first pad is paid");
}
