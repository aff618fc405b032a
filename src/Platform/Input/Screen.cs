using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Input;

/// <summary>The window's size in pixels as the host reports it; headless runs see the 1920×1080 reference.</summary>
public static class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public static int Width => Runtime.HasCurrent ? Runtime.Current.GetService<InputService>()?.ScreenWidth ?? ReferenceWidth : ReferenceWidth;

    public static int Height => Runtime.HasCurrent ? Runtime.Current.GetService<InputService>()?.ScreenHeight ?? ReferenceHeight : ReferenceHeight;
}
