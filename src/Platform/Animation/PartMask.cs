/*
 * Single-bit flags OR-ed per part across states: Position with Scale gives 5.
 */
namespace BattleSim.Platform.Animation;

[Flags]
internal enum PartMask
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}
