/// <summary>The first pad of the game (price 10): always accepts the player, and at its unlock stores "FirstGold" = 1, which opens the other pads.</summary>
public class BuildCoinFirst : CoinPricePad
{
    /// <summary>Saved flag: 1 once the first pad has been paid.</summary>
    public const string FirstGoldKey = "FirstGold";

    public BuildCoinFirst()
        : base(10)
    {
    }

    protected override bool AcceptsPlayer() => true;

    protected override void OnUnlocked() => World.Store.SetInt(FirstGoldKey, 1);
}
