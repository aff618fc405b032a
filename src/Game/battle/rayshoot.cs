using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Game.battle;

/// <summary>The instant beam of a ray weapon: a two-point line from the shooter to the target.</summary>
#pragma warning disable CS8981 // the beam component keeps the name it has always had
public sealed class rayshoot : Component
{
    public LineRenderer? Trail;
    public Vector3 StartPoint;
    public Vector3 AimPoint;

    protected override void Awake() => Trail ??= GetComponent<LineRenderer>();

    public void DrawRay()
    {
        if (Trail == null)
        {
            return;
        }

        Trail.SetPosition(0, StartPoint);
        Trail.SetPosition(1, AimPoint);
    }
}
#pragma warning restore CS8981
