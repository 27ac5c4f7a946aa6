namespace Kettlebay;

/// <summary>The placement string sent with a rewarded-video request.</summary>
public static class RewardPlaceTo
{
    static readonly string[] Strings =
        ["reward_lobby_reroll", "reward_lobby_epic", "reward_debriefing_coins", "reward_debriefing_bonus_unlock", "reward_fail_skip_level"];

    public static string String(RewardPlace aPlace) => (uint)aPlace < (uint)Strings.Length ? Strings[(int)aPlace] : "";
}
