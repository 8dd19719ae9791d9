using Engine.Core;

/// <summary>
/// The fish-to-coin shop. Each tick while the player stands in it with at least 2 fish: 2 fish leave
/// the stock, a HUD coin worth 1 flies from the shop marker into the coin counter (credited when it
/// lands), and a fish token is thrown from the player to <see cref="Shop"/>. A last odd fish is not sold.
/// </summary>
public class FishToCoinActionTrigger : ActionTriggerBase
{
    /// <summary>Fish sold per tick.</summary>
    public const int FishPerSale = 2;

    public Transform? Shop;

    public FishToCoinActionTrigger()
    {
        triggerTime = TickSeconds;
    }

    protected override void SelfDealFunc()
    {
        var hud = GamePanel.Instance;
        if (hud.currenFishCount < FishPerSale) return;
        hud.SetFishCount(-FishPerSale);
        if (hud.ShopRectTransform is null || hud.targetTrans is null)
            throw new InvalidOperationException("The HUD has no shop marker or coin counter target.");
        hud.CoinVFX(hud.ShopRectTransform.Position, hud.targetTrans, 1);
        var player = World.FindObjectWithTag(PlayerTag)
            ?? throw new InvalidOperationException("No object tagged \"Player\" to throw the fish from.");
        if (Shop is null) throw new InvalidOperationException($"The shop zone '{Name}' has no Shop transform.");
        BeiSaiEr.Instance.ThrowSelfCoin(player.Transform, Shop, false);
    }
}
