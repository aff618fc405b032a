using System.Collections;
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;
using PhysicsConstantForce = BattleSim.Platform.Physics.ConstantForce;

namespace BattleSim.Game.battle;

/// <summary>
/// A ragdoll that rides along inert while its unit lives; at death its parts become loose bodies
/// that collapse, then sink through the ground, leave a grave, and the unit is hidden.
/// </summary>
public sealed class DestroyRagdoll : Component
{
    public PhysicsConstantForce? force;
    public float DestroyTime = 1f;
    public float DestroyTimeForForce = 0.5f;
    public Vector3 point;
    public List<Collider> coll = new();
    public Rigidbody[] rb = Array.Empty<Rigidbody>();

    protected override void Start()
    {
        rb = GameObject.GetComponentsInChildren<Rigidbody>(true).ToArray();
        foreach (var body in rb)
        {
            body.IsKinematic = true;
            var c = body.GetComponent<Collider>();
            if (c != null)
            {
                c.Enabled = false;
            }
        }

        coll = GameObject.GetComponentsInChildren<Collider>(true);
        if (force.Exists())
        {
            force.Enabled = false;
        }
    }

    public void ActiveRagdoll()
    {
        foreach (var body in rb)
        {
            if (!body.Exists())
            {
                continue;
            }

            body.IsKinematic = false;
            var c = body.GetComponent<Collider>();
            if (c != null)
            {
                c.Enabled = true;
            }
        }

        if (force.Exists())
        {
            force.Enabled = true;
        }
        else
        {
            Log.Warning($"{GameObject.Name}'s force is null.");
        }

        StartCoroutine(RemoveForce());
        StartCoroutine(Sink());
        StartCoroutine(HideUnit());
    }

    private IEnumerator RemoveForce()
    {
        yield return new WaitForSeconds(DestroyTimeForForce);
        GameObject.Destroy(force);
    }

    private IEnumerator Sink()
    {
        yield return new WaitForSeconds(DestroyTime);
        foreach (var c in coll)
        {
            if (c.Exists())
            {
                c.Enabled = false;
            }
        }

        // A limb that came to rest has gone to sleep: wake it, or it stays put instead of sinking.
        foreach (var body in rb)
        {
            if (body.Exists())
            {
                body.WakeUp();
            }
        }

        var grave = NPCManager.Instance?.Qabar;
        if (grave != null)
        {
            grave.Instantiate(point, Quaternion.Identity);
        }
    }

    private IEnumerator HideUnit()
    {
        yield return new WaitForSeconds(DestroyTimeForForce + 3f);
        Transform.Parent?.GameObject.SetActive(false);
    }
}
