namespace Kettlebay;

/// <summary>The placement string sent with an interstitial request.</summary>
public static class InterPlaceTo
{
    static readonly string[] Strings = ["inter_level_between", "inter_level_fail", "inter_level_restart"];

    public static string String(InterPlace aPlace) => (uint)aPlace < (uint)Strings.Length ? Strings[(int)aPlace] : "";
}
