using BattleSim.Platform.Objects;

namespace BattleSim.Platform.UI;

/// <summary>Clips the drawing and the hit testing of the element's children to its rectangle.</summary>
public sealed class RectMask : Component
{
}
