/*
 * Holds unit data as public fields with no checks on write, so a reader gets whatever was set
 * last; the one method only switches two optional effect objects.
 */
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Game.battle;

/// <summary>Per-template settings of a unit and a few fields of its run-time state.</summary>
public sealed class NPCBehaviourType : Component
{
    /// <summary>
    /// The target choice in NPCManager counts AirWithContinueFire and AirWithStaticFire as
    /// aircraft, which end a melee searcher's pass instead of being selected.
    /// </summary>
    public NPCTypes Type;
    public NPCEra Era;
    public AirForceTier Tier;
    public float cooldown;
    public float RetreatPointOffset = 20f;
    public float retreatCoolDown = 5f;
    public Transform? RetreatPoint;
    public float moveUpTime = 2f;
    public float moveDowntime = 2f;
    public float rotatespeed;
    public float AttackRotateSpeed;
    public Transform? LandingPoint;
    public bool InAir;
    public Template? BloodEffect;
    public GameObject? EffectPoint;
    public Template? DragonHitEffectParticle;
    public DeadType DeadEffect;
    public GameObject? RagDoll;
    public DestroyRagdoll? RagDollScript;
    public GameObject? ChildThrowing;
    public Template? DeadReplacement;
    public Template? Particle;
    public bool ApplyTorqueOnDead;
    public float GiantAnimationSpeed = 2f;
    /// <summary>
    /// Empty rather than null by default, so a unit without wheels can be looped over unchecked.
    /// </summary>
    public ObjectRotator[] WheelRotation = Array.Empty<ObjectRotator>();
    public Vector3 BodyTorque = new(-1f, 3f, -1f);
    public Vector3 ConstantForceDownForce;
    public ParticleSystem? Flame;
    public ParticleSystem? Smoke;

    /// <summary>A fire thrower's flame and smoke objects are shown only while it attacks.</summary>
    internal void ShowFlames(bool show)
    {
        // Either effect may be unset and is then skipped, so a unit can have just one.
        Flame?.GameObject.SetActive(show);
        Smoke?.GameObject.SetActive(show);
    }
}
