namespace BattleSim.Platform.Services;

/// <summary>The desktop has no advertising network: requests are counted, logged and answered by the stand-in (a small notice).</summary>
public static class Advertising
{
    public static int NativeAdRequests { get; private set; }

    public static IAdvertising Current { get; set; } = new NoticeAdvertising();

    public static void ShowNativeAd()
    {
        NativeAdRequests++;
        Log.Info("Advertising: native advertisement requested (none on the desktop).");
        Current.ShowNativeAd();
    }

    private sealed class NoticeAdvertising : IAdvertising
    {
        public void ShowNativeAd() => UI.Notice.Show(Publishing.AdvertNotice);
    }
}
