using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;

namespace BattleSim.Content.Battle;

/// <summary>The stopping walls and ceiling of a field's airspace, put up when the fight starts.</summary>
public sealed class AirspaceBarriers : Component
{
    /// <summary>Height above the ground where the walls begin: aircraft fly into them, ground units pass below.</summary>
    public const float Floor = 6f;

    public const float Ceiling = 90f;

    public float HalfX;
    public float HalfZ;
    public bool Raised;

    protected override void FixedUpdate()
    {
        if (Raised || !GameManager.Instance.BattleStarted)
        {
            return;
        }

        Raised = true;
        const float mid = (Ceiling + Floor) * 0.5f;
        const float tall = Ceiling - Floor;
        foreach (var (name, at, size) in new[]
        {
            ("BarrierEast", new Vector3(HalfX, mid, 0f), new Vector3(1f, tall, 2f * HalfZ)),
            ("BarrierWest", new Vector3(-HalfX, mid, 0f), new Vector3(1f, tall, 2f * HalfZ)),
            ("BarrierNorth", new Vector3(0f, mid, HalfZ), new Vector3(2f * HalfX, tall, 1f)),
            ("BarrierSouth", new Vector3(0f, mid, -HalfZ), new Vector3(2f * HalfX, tall, 1f)),
            ("BarrierSky", new Vector3(0f, Ceiling, 0f), new Vector3(2f * HalfX, 1f, 2f * HalfZ)),
        })
        {
            var wall = new GameObject(name, Transform);
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = size;
            wall.AddComponent<CollisionEnter>();
        }
    }
}
