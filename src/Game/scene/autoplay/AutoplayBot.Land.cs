using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>The bot on land: which zone or pad to go to next, and the walk there.</summary>
public sealed partial class AutoplayBot
{
    private void Walk(JoyStickDemoCharacterController player, double now)
    {
        var (goal, zone, dwell) = ChooseOnLand();
        SetGoal(goal, now);
        if (goal == AutoplayGoal.Upgrade && TapUpgradePanel()) return;
        if (zone is null)
        {
            _pointer.Lift();
            return;
        }
        var from = player.Transform.Position;
        var to = AutoplayView.CenterOf(zone);
        if (dwell && Flat(to - from).Length() < StandRadius && Inside(AutoplayView.BoundsOf(zone), from))
        {
            _pointer.Lift();
            return;
        }
        Drag(_pilot.Walk(from, to, _view.CameraAngles.Yaw, now));
    }

    private (AutoplayGoal Goal, Component? Zone, bool Dwell) ChooseOnLand()
    {
        if (_view.CoinGift is { } gift) return (AutoplayGoal.CoinGift, gift, false);
        int coins = _view.Coins, fish = _view.Fish;

        // Stay while a dwell still pays, so the bot does not walk off between two ticks.
        switch (_goal)
        {
            case AutoplayGoal.Sell when _view.Shop is { } selling && fish >= 2:
                return (AutoplayGoal.Sell, selling, true);
            case AutoplayGoal.ExchangePad when _view.Exchange is { } paying && fish >= 1:
                return (AutoplayGoal.ExchangePad, paying, true);
            case AutoplayGoal.CoinPad when _padTarget.IsAlive() && _padTarget.IsActiveAndEnabled && coins >= 1:
                return (AutoplayGoal.CoinPad, _padTarget, true);
            case AutoplayGoal.Upgrade when _view.UpgradeSpot is { } upgrading && coins >= UpgradePrice:
                return (AutoplayGoal.Upgrade, upgrading, true);
        }

        if (_view.FirstPad is { } first && coins >= 1) return (AutoplayGoal.FirstPad, first, true);
        if (_view.Exchange is { } exchange && !_view.ShopOpen && fish >= 1) return (AutoplayGoal.ExchangePad, exchange, true);
        if (_view.Shop is { } shop && fish >= 2) return (AutoplayGoal.Sell, shop, true);
        if (_view.FirstPad is null)
        {
            // The upgrade comes once a 100-coin pad stands (or none is left): the coins are saved up for it.
            var pad = _view.CheapestCoinPad;
            var spot = _view.UpgradeSpot;
            bool upgradeNext = spot is not null && (_view.PaidPads >= 2 || pad is null);
            if (upgradeNext && coins >= UpgradePrice) return (AutoplayGoal.Upgrade, spot, true);
            if (!upgradeNext && pad is not null && coins >= Math.Min(pad.CurrentNeedCoin, PadStake))
            {
                _padTarget = pad;
                return (AutoplayGoal.CoinPad, pad, true);
            }
        }
        if (_view.WaterEdge is { } edge) return (AutoplayGoal.Dive, edge, false);
        return (AutoplayGoal.Wait, null, false);
    }

    /// <summary>
    /// The upgrade's price as the panel states it once it has been shown; before that the bot takes it to
    /// cost what a building pad costs, and finds out at the spot.
    /// </summary>
    private int UpgradePrice => _view.UpgradePanel?.NextPrice ?? GuessedUpgradePrice;

    /// <summary>At the upgrade spot with its panel up: taps the upgrade while the coins cover it, else closes the panel.</summary>
    private bool TapUpgradePanel()
    {
        if (!_view.UpgradePanelShown || _view.UpgradePanel is not { } panel) return false;
        var button = panel.NextPrice is { } price && _view.Coins >= price ? panel.btnCommonUp : panel.btnClose;
        if (AutoplayView.ScreenCenterOf(button) is not { } at) return false;
        if (_pointer.IsDown) _pointer.Lift();
        else _pointer.Tap(at);
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Inside(Bounds b, Vector3 p) =>
        p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
