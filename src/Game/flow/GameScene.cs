using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;

namespace BattleSim.Game.flow;

/// <summary>On the battle scene: hides the publisher's loading panel once the scene is up.</summary>
public sealed class GameScene : Component
{
    protected override void Start() => Publishing.SetLoadingPanel(false);
}
