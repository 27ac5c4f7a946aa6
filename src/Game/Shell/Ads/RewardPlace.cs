/*
 * The values index RewardPlaceTo's string table, so both must keep the same order.
 */
namespace Kettlebay;

public enum RewardPlace
{
    LobbyReroll = 0,
    LobbyEpic = 1,
    DebriefingCoins = 2,
    DebriefingBonusUnlock = 3,
    FailSkipLevel = 4,
}
