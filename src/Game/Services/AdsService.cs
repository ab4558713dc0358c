namespace CardRelay.Game;

/// <summary>
/// Which advertising service stands behind the ads facade; the launcher sets it from --ads.
/// "none": requests do nothing and no ad is ever ready. "demo": an ad is always ready, a rewarded request shows
/// a placeholder ad for <see cref="RewardedSeconds"/> and then grants the reward, an interstitial one shows it
/// for <see cref="InterstitialSeconds"/>.
/// </summary>
public static class AdsService
{
    public const string None = "none";
    public const string Demo = "demo";
    public const float RewardedSeconds = 2f;
    public const float InterstitialSeconds = 1f;

    static string mode = None;

    public static string Mode
    {
        get => mode;
        set => mode = value is Demo ? Demo : value is None ? None
            : throw new ArgumentException($"Unknown ads service \"{value}\" (none or demo).", nameof(value));
    }

    public static bool IsDemo => mode == Demo;
}
