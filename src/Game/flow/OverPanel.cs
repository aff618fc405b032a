using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.flow;

/// <summary>On a result panel: every time the panel is shown, a native advertisement is asked for.</summary>
public sealed class OverPanel : Component
{
    protected override void OnEnable() => Advertising.ShowNativeAd();
}
