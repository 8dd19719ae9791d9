using Engine.Core;

/// <summary>
/// Shows the fish-to-coin shop when the scene starts if it was opened in an earlier run (saved flag
/// "ShopNum" = 1) and hides it otherwise. The land camera's shop flight opens it for good through
/// <see cref="OpenShop"/>.
/// </summary>
public class BuildController : SingletonMono<BuildController>
{
    /// <summary>Saved flag: 1 once the shop has been opened.</summary>
    public const string ShopKey = "ShopNum";

    public SceneObject? fishShop;
    private int isUnlockShop;

    /// <summary>True when the shop was open at start or has been opened since.</summary>
    public bool IsShopOpen => isUnlockShop == 1;

    protected override void OnCreated()
    {
        base.OnCreated();
        isUnlockShop = SavedFlags.Of(World).Read(ShopKey, "the shop stays closed");
        fishShop?.SetActive(isUnlockShop == 1);
    }

    /// <summary>Activates the shop and saves "ShopNum" = 1, in that order; every later start shows it.</summary>
    public void OpenShop()
    {
        fishShop?.SetActive(true);
        World.Store.SetInt(ShopKey, 1);
        isUnlockShop = 1;
    }
}
