using BattleSim.Platform.Objects;

namespace BattleSim.Game.placement;

/// <summary>A placement cell: whether a unit stands on it, and which.</summary>
public sealed class CellInfo : Component
{
    private bool IsOccupied;
    private GameObject? SpawnObj;

    public void SetBoolOccupied(bool value) => IsOccupied = value;

    public bool GetBoolOccupied() => IsOccupied;

    public void SetObjectOccupied(GameObject? obj) => SpawnObj = obj;

    public GameObject? GetObjectOccupied() => SpawnObj;
}
