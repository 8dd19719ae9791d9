/*
 * Builds the whole upgrade card from UiFactory pieces, then adds a NetUPLevelPanel to the card's
 * object and gives it the texts, buttons and badge it works with. No click handlers or prices are
 * set up here; the texts only hold starting values. The same objects go back to the caller in
 * Parts. Positions are offsets within the 500 by 540 card, so moving or resizing the card means
 * checking the children against its edges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using static SceneArt;

/// <summary>
/// The net upgrade panel on the HUD canvas: a rounded card with the title, the net's bonus, the price
/// with a coin, the upgrade and close buttons and the "MAX" badge shown once the net is at its last
/// level. Built hidden; the upgrade spot shows it through the HUD.
/// </summary>
public static class UpgradePanelScene
{
    public sealed record Parts(SceneObject Panel, NetUPLevelPanel Component, Text Bonus, Text Price, Button Upgrade, Button Close, SceneObject MaxBadge);

    public static Parts Build(World world, Transform canvas)
    {
        var card = UiFactory.CreateImage(canvas, "NetUpLevelPanel", new Vector2(-45f, -40f), new Vector2(500f, 540f), new Color(1f, 0.97f, 0.9f, 1f), UiFactory.RoundedSprite);
        // Sliced stretches the middle of the rounded sprite and keeps its corners in shape at this
        // size.
        card.Type = ImageType.Sliced;
        var panel = card.SceneObject;
        // Switched off before any child or the component is added, so a half-built panel never
        // shows.
        panel.SetActive(false);
        var t = panel.Transform;

        // Centred at 210 and 120 high, the header reaches 270, which is half the card's height and
        // so its top edge.
        var header = UiFactory.CreateImage(t, "Header", new Vector2(0f, 210f), new Vector2(500f, 120f), Palette.Sea, UiFactory.RoundedSprite);
        header.Type = ImageType.Sliced;
        header.RaycastTarget = false;
        // Shifted 20 to the left to leave room for the close button at the header's right end.
        var title = UiFactory.CreateText(header.Transform, "Title", "NET UPGRADE", 44, new Vector2(-20f, 0f), new Vector2(400f, 110f), Color.White);
        title.Bold = true;
        title.OutlineColor = Palette.SeaDeep;

        var netIcon = UiFactory.CreateImage(t, "NetIcon", new Vector2(-140f, 65f), new Vector2(120f, 120f), Palette.NetRing, Sprite.From(TextureShapes.Ring(96, 0.22f)));
        netIcon.RaycastTarget = false;
        var caption = UiFactory.CreateText(t, "Caption", "net speed & bag 200", 28, new Vector2(55f, 105f), new Vector2(300f, 50f), Palette.WoodDark);
        caption.RaycastTarget = false;
        var bonus = UiFactory.CreateText(t, "txtNetDamage", "+100%", 60, new Vector2(55f, 40f), new Vector2(300f, 80f), Palette.Roof);
        bonus.Bold = true;

        var coin = UiFactory.CreateImage(t, "PriceCoin", new Vector2(-70f, -60f), new Vector2(64f, 64f), Palette.Gold, Sprite.From(TextureShapes.Disc(96)));
        coin.RaycastTarget = false;
        // Left-aligned so that the number starts beside the coin however many digits it has.
        var price = UiFactory.CreateText(t, "txtCoinCount", "100", 54, new Vector2(40f, -60f), new Vector2(180f, 70f), Palette.WoodDark, TextAlignment.MiddleLeft);
        price.Bold = true;

        var upgrade = UiFactory.CreateButton(t, "btnCommonUp", "UPGRADE", new Vector2(0f, -165f), new Vector2(320f, 100f), Palette.Leaf);
        var close = UiFactory.CreateButton(t, "btnClose", "X", new Vector2(200f, 210f), new Vector2(80f, 80f), Palette.Roof);

        // Shares the upgrade button's centre and is slightly larger (340 by 104 against 320 by
        // 100), so it covers the button when shown. Move or resize the two together.
        var max = UiFactory.CreateImage(t, "LevelNowUP", new Vector2(0f, -165f), new Vector2(340f, 104f), Palette.Gold, UiFactory.RoundedSprite);
        max.Type = ImageType.Sliced;
        var maxText = UiFactory.CreateText(max.Transform, "MaxText", "MAX LEVEL", 44, Vector2.Zero, new Vector2(340f, 100f), Color.White);
        maxText.Bold = true;
        maxText.OutlineColor = Palette.WoodDark;
        // Starts off on its own account, so activating the panel alone doesn't bring up the badge.
        max.SceneObject.SetActive(false);

        var component = panel.Add<NetUPLevelPanel>();
        component.txtNetDamage = bonus;
        component.txtCoinCount = price;
        component.btnCommonUp = upgrade;
        component.btnClose = close;
        component.LevelNowUP = max.SceneObject;
        return new Parts(panel, component, bonus, price, upgrade, close, max.SceneObject);
    }
}
