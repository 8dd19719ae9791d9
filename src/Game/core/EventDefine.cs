/// <summary>
/// Codes broadcast through <see cref="EventCenter"/>. The values are fixed: they are stored as
/// 32-bit integers and the member names appear in the hub's error messages.
/// </summary>
public enum EventDefine
{
    BuildGameNow = 0,
    CathfishGameNow = 1,
    ShowWTCArrow = 2,
    FirstGet10Coin = 3,
    FirstGet20Fish = 4,
    HideNetUpLevelArea = 5,
    NetUpLevelOnce = 6,
    MaxFishNum = 7,
    FishAlive = 8,
    PlayerUpLevel = 9,
    PlayerInBoat = 10,
    BoatMove = 11,
    HomeUpLevelOnce = 12,
    HideHomeUpLevelArea = 13,
    CameraMoveUnlockBridgePriceBuild = 14,
    UnlockBridgePriceBuild = 15,
    CameraMoveUnlockDockPriceBuild = 16,
    UnlockDockPriceBuild = 17,
}
