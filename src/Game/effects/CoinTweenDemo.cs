using System.Globalization;
using Engine.Core;
using Engine.UI;
using Orvane.CoinTween;

/// <summary>
/// Tries out the coin-flight panel from UI buttons. When created it logs every credit of the panel
/// ("增加" and the amount) and wires every button under it, in hierarchy order: buttons 0 to 5 fly a group
/// of twenty coins worth 300 from <see cref="startTrans"/>'s world position with control-point type 0 to 5
/// in one second; button 6 and later fly one coin worth 300 from <see cref="startTrans"/>'s anchored
/// position with type 0, 1, 2, … at speed factor 2. Each launch logs "Completed" when it ends.
/// </summary>
public sealed class CoinTweenDemo : Component
{
    /// <summary>Coins credited by each launch.</summary>
    public const int Amount = 300;

    /// <summary>Buttons that fly groups; the rest fly single coins.</summary>
    public const int GroupButtons = 6;

    /// <summary>The panel under test. Scene data.</summary>
    public CoinTweenPanel? coinTweenPanel;

    /// <summary>Where the coins start (a UI rectangle). Scene data.</summary>
    public SceneObject? startTrans;

    /// <summary>Where the coins go. Scene data.</summary>
    public SceneObject? targetTrans;

    /// <summary>Every button under the demo, collected when it is created.</summary>
    public Button[] buttons = Array.Empty<Button>();

    protected override void OnCreated()
    {
        if (coinTweenPanel is not null) coinTweenPanel.onReceivedCoin += OnReceivedCoin;
        buttons = SceneObject.GetAllInChildren<Button>(includeInactive: true).ToArray();
        for (int i = 0; i < buttons.Length; i++)
        {
            int index = i;
            buttons[i].AddClickListener(() => Launch(index));
        }
    }

    protected override void OnDestroyed()
    {
        if (coinTweenPanel is not null) coinTweenPanel.onReceivedCoin -= OnReceivedCoin;
    }

    /// <summary>What button <paramref name="index"/> does.</summary>
    public void Launch(int index)
    {
        if (!coinTweenPanel.IsAlive() || !startTrans.IsAlive() || !targetTrans.IsAlive()) return;
        if (index < GroupButtons)
        {
            coinTweenPanel.ShowCoins(startTrans.Transform.Position, targetTrans.Transform, Amount, index, OnCompleted, 1f);
            return;
        }
        var anchored = startTrans.Get<LayoutRect>()?.AnchoredPosition ?? System.Numerics.Vector2.Zero;
        coinTweenPanel.ShowSingleCoin(anchored, targetTrans.Transform, Amount, index - GroupButtons, 2f, OnCompleted, 1f);
    }

    private void OnReceivedCoin(int amount) => Log.Info("增加" + amount.ToString(CultureInfo.InvariantCulture));

    private void OnCompleted() => Log.Info("Completed");
}
