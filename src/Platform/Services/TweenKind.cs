/*
 * Selects what a Tweener reads as its start and writes each step.
 */
namespace BattleSim.Platform.Services;

internal enum TweenKind
{
    Move,
    MoveLocal,
    Scale,
    Value,
}
