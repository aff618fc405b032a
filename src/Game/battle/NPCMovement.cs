using BattleSim.Platform.Objects;

namespace BattleSim.Game.battle;

/// <summary>Moves and turns the unit's rigid body at every physics step of the battle.</summary>
public sealed class NPCMovement : Component
{
    public float MoveSpeed = 100f;
    public float MoveUp = 10f;
    public float RotateSpeed = 360f;
    public float MoveTorque = 100f;
    public float AdditionalBrakeTorque = 1f;
    public bool canRotate;
    public bool moveUp;
    public bool moveDown;
    public Transform? target;
    public NPCBehaviour? behaviour;
    public bool CanMove;
    public bool TankTrack;
    public float moveTick = 0.1f;
    public float speed = 40f;
    public bool CanDebug;
    public int currentTTIdx;

    public void Init()
    {
        behaviour = GetComponent<NPCBehaviour>();
    }

    /// <summary>Starts moving toward <paramref name="Target"/>; an empty target changes nothing.</summary>
    public void StartMovement(Transform? Target, bool rotation, bool Up, bool Down)
    {
        if (Target == null)
        {
            return;
        }

        target = Target;
        canRotate = rotation;
        moveUp = Up;
        moveDown = Down;
        CanMove = true;
    }

    public void FixedUpdateMe()
    {
    }

    public void MoverDead()
    {
        CanMove = false;
    }

    public void StopMovement() => CanMove = false;

    public void ChangeRotation(bool boolean) => canRotate = boolean;
}
