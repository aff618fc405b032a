using System.Collections;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>A landing spot: its own aircraft idles here for a while, then takes off again.</summary>
public sealed class PlaneParking : Component
{
    public Transform? PlaneToPark;
    public NPCBehaviour? PlaneToParkBehaviour;
    public float DelayBetweenNextFly = 2f;
    public NPCAnimator? NPCAnim;
    public NPCStateManager? NPCState;
    public WaitForSeconds? Wait;

    protected override void Start()
    {
        Wait = new WaitForSeconds(DelayBetweenNextFly);
        if (PlaneToParkBehaviour != null)
        {
            NPCAnim = PlaneToParkBehaviour.GameObject.GetComponent<NPCAnimator>();
            NPCState = PlaneToParkBehaviour.GameObject.GetComponent<NPCStateManager>();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Matched by name only: any collider named like the aircraft sets it off.
        if (PlaneToPark == null || other.GameObject.Name != PlaneToPark.GameObject.Name)
        {
            return;
        }

        if (NPCAnim.Exists())
        {
            NPCAnim.UpdateAnimator(NPCAnim.IdleState);
        }

        StartCoroutine(TakeOff());
    }

    private IEnumerator TakeOff()
    {
        yield return Wait;
        if (NPCState.Exists())
        {
            NPCState.ChangeNPCState(NPCStates.FlyUp);
        }
    }
}
