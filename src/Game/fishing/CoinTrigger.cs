/// <summary>
/// The one-time coin gift on the path: the first tick adds 10 coins and removes the gift. A saved game
/// past the first-ten-coins milestone ("FirstGet10Coin" = 1) starts without it.
/// </summary>
public class CoinTrigger : ActionTriggerBase
{
    /// <summary>Coins the gift gives.</summary>
    public const int GiftCoins = 10;

    public CoinTrigger()
    {
        triggerTime = TickSeconds;
    }

    protected override void OnCreated()
    {
        if (World.Store.GetInt(GamePanel.FirstCoinsKey, 0) == 1) World.Destroy(SceneObject);
    }

    protected override void SelfDealFunc()
    {
        GamePanel.Instance.SetCoinCount(GiftCoins);
        World.Destroy(SceneObject);
    }
}
