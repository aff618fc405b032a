using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Game.battle;

/// <summary>
/// A car's wheel rig: its body, centre-of-mass marker, visible wheels and the wheel colliders built
/// from them under the child "Wheels". During a battle it only keeps the body's centre of mass on
/// the marker.
/// </summary>
public sealed class CarCreating : Component
{
    public const string WheelHolderName = "Wheels";

    public Rigidbody? rb;
    public Transform? com;
    public Transform[] Wheels = Array.Empty<Transform>();
    public WheelCollider[] WheelCollider = Array.Empty<WheelCollider>();
    public GameObject? WheelColliderParent;

    /// <summary>Builds (or rebuilds) one wheel collider per visible wheel, all set up alike.</summary>
    public void CreateWheelColliders()
    {
        WheelCollider = new WheelCollider[Wheels.Length];
        WheelColliderParent = null;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.Name == WheelHolderName)
            {
                WheelColliderParent = child.GameObject;
                for (var k = child.ChildCount - 1; k >= 0; k--)
                {
                    GameObject.DestroyImmediate(child.GetChild(k).GameObject);
                }

                break;
            }
        }

        if (WheelColliderParent == null)
        {
            var holder = new GameObject(WheelHolderName);
            holder.Transform.SetParent(Transform, true);
            holder.Transform.Position = Vector3.Zero;
            WheelColliderParent = holder;
        }

        for (var i = 0; i < Wheels.Length; i++)
        {
            var wheel = Wheels[i];
            var go = new GameObject(wheel.GameObject.Name, WheelColliderParent.Transform);
            go.Transform.Position = wheel.Position;
            go.Transform.LocalScale = wheel.LocalScale;
            var collider = go.AddComponent<WheelCollider>();
            WheelCollider[i] = collider;
            UpdateWheelColliderInfo(collider);
        }
    }

    private static void UpdateWheelColliderInfo(WheelCollider collider)
    {
        collider.Mass = 50f;
        collider.Radius = 4.5f;
        collider.WheelDampingRate = 5f;
        collider.SuspensionDistance = 4.5f;
        collider.Center = new Vector3(0f, 2.2f, 0f);
        collider.SuspensionSpring = new JointSpring(35000f, 3000f, 0.5f);
    }

    protected override void FixedUpdate()
    {
        if (rb.Exists() && com != null)
        {
            rb.CenterOfMass = Transform.InverseTransformPoint(com.Position);
        }
    }
}
