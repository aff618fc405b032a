using System.Globalization;
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Units.Machines;

/// <summary>
/// A land-based patrol aircraft's home: where it stands when the battle starts becomes its landing
/// point, with a parking spot there that sends it up again. Aircraft on a carrier use the deck's.
/// </summary>
public sealed class Airfield : Component
{
    public PlaneParking? Spot;

    protected override void Start()
    {
        var type = GetComponent<NPCBehaviourType>();
        var behaviour = GetComponent<NPCBehaviour>();
        if (type == null || behaviour == null || type.LandingPoint != null)
        {
            return;
        }

        // Parking spots match their aircraft by name: make this one's unique.
        GameObject.Name = string.Create(CultureInfo.InvariantCulture, $"{GameObject.Name} {GameObject.Id}");
        var at = Transform.Position;
        var pad = new GameObject("Airfield " + GameObject.Name);
        pad.Transform.Position = new Vector3(at.X, 0f, at.Z);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(7f, 3f, 7f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        Spot = pad.AddComponent<PlaneParking>();
        Spot.PlaneToPark = Transform;
        Spot.PlaneToParkBehaviour = behaviour;
        type.LandingPoint = pad.Transform;
    }
}
