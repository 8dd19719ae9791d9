/*
 * Checks how BuildController shows or hides the shop from the saved ShopNum value. Each test hands
 * the controller its shop while its object is inactive, then activates the object and looks at the
 * shop. The second test runs two worlds on one store, the way a restart would.
 */
using Engine.Core;
using TestSupport;

namespace Game.Tests.economy;

public sealed class BuildControllerTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void The_shop_stands_only_when_it_was_opened_before(int? saved, bool shown)
    {
        using var t = new TestWorld();
        // Null leaves the key out, which is how a new game starts.
        if (saved is { } v) t.Store.SetInt("ShopNum", v);
        var shop = t.Create("FishShop");
        var obj = t.Create("BuildController");
        // The object is switched off before the component is added, so fishShop is already set
        // when activation needs it.
        obj.SetActive(false);
        var build = obj.Add<BuildController>();
        build.fishShop = shop;
        obj.SetActive(true);
        Assert.Equal(shown, shop.ActiveSelf);
        Assert.Equal(shown, build.IsShopOpen);
        // Only a value that is neither 0 nor 1 is worth a warning; the key is left as stored.
        Assert.Equal(saved is 2 ? 1 : 0, t.Log.Recent(Engine.Logging.LogLevel.Warning).Count);
        if (saved is { } s) Assert.Equal(s, t.Store.GetInt("ShopNum", -1));
    }

    [Fact]
    public void Opening_the_shop_is_remembered_for_the_next_start()
    {
        // The store is made outside both worlds and carries the opened shop from one to the next.
        var store = new Engine.Storage.MemoryStore();
        using (var t = new TestWorld(store: store))
        {
            var shop = t.Create("FishShop");
            var obj = t.Create("BuildController");
            obj.SetActive(false);
            obj.Add<BuildController>().fishShop = shop;
            obj.SetActive(true);
            Assert.False(shop.ActiveSelf);
            BuildController.Instance.OpenShop();
            Assert.True(shop.ActiveSelf);
        }
        using (var t = new TestWorld(store: store))
        {
            var shop = t.Create("FishShop");
            var obj = t.Create("BuildController");
            obj.SetActive(false);
            obj.Add<BuildController>().fishShop = shop;
            obj.SetActive(true);
            Assert.True(shop.ActiveSelf);
        }
    }
}
