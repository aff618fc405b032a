namespace BattleSim.Platform.Services;

/// <summary>The desktop has no advertising network: requests are counted and logged, nothing is shown.</summary>
public static class Advertising
{
    public static int NativeAdRequests { get; private set; }

    public static void ShowNativeAd()
    {
        NativeAdRequests++;
        Log.Info("Advertising: native advertisement requested (none on the desktop).");
    }
}
