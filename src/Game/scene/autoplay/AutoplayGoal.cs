/// <summary>What the bot is doing.</summary>
public enum AutoplayGoal
{
    /// <summary>Nothing to do, or held by the game (a mode switch, a camera flight): the finger is lifted.</summary>
    Wait,
    /// <summary>Walking to the coin gift on the path.</summary>
    CoinGift,
    /// <summary>Standing on the first coin pad until it is paid.</summary>
    FirstPad,
    /// <summary>Standing on the fish-priced exchange pad while it takes fish.</summary>
    ExchangePad,
    /// <summary>Standing in the shop's selling zone while there are fish to sell.</summary>
    Sell,
    /// <summary>Standing on a 100-coin pad while it takes coins.</summary>
    CoinPad,
    /// <summary>Going to the upgrade spot and tapping the upgrade.</summary>
    Upgrade,
    /// <summary>Walking into the water's edge.</summary>
    Dive,
    /// <summary>Swimming after the nearest fish.</summary>
    Fish,
    /// <summary>Swimming back to the landing spot.</summary>
    Land,
}
