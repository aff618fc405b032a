namespace BattleSim.Platform.Services;

/// <summary>Shows advertisements; the desktop has none, so its stand-in only says where one would be.</summary>
public interface IAdvertising
{
    void ShowNativeAd();
}
