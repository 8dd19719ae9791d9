using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Orvane.CoinTween;

/// <summary>
/// The coin widget template for coin panels: an inactive UI image of <see cref="CoinArt"/> carrying a
/// <see cref="CoinTween"/>, registered with the world's templates under <see cref="TemplateName"/>.
/// </summary>
public static class CoinWidget
{
    /// <summary>Name under which the template is registered.</summary>
    public const string TemplateName = "CoinTween";

    /// <summary>Side of the coin widget in canvas units.</summary>
    public const float Size = 64f;

    /// <summary>Registers the template builder with <paramref name="world"/> (built on first load).</summary>
    public static void Register(World world) => world.Templates.Register(TemplateName, Build);

    /// <summary>The registered template, registering it first when the world has none under the name.</summary>
    public static SceneObject Load(World world)
    {
        if (!world.Templates.Contains(TemplateName)) Register(world);
        return world.Templates.Load(TemplateName)
            ?? throw new InvalidOperationException($"The template \"{TemplateName}\" could not be built.");
    }

    /// <summary>Builds a fresh template tree (one coin with its own texture).</summary>
    public static SceneObject Build(World world)
    {
        var coin = world.CreateTemplate(TemplateName);
        coin.Add<LayoutRect>().SetSize(new Vector2(Size, Size));
        var image = coin.Add<Image>();
        image.Sprite = Sprite.From(CoinArt.CreateTexture());
        image.RaycastTarget = false;
        coin.Add<CoinTween>();
        // Copies start idle: a coin is busy only while its object is active.
        coin.SetActive(false);
        return coin;
    }
}
