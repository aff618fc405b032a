using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Units.Machines;

/// <summary>A dead ship heels over and goes down by the bow until its remains are hidden.</summary>
public sealed class SinkingHull : Component
{
    public Transform? Hull;
    private float t;

    protected override void Update()
    {
        if (Hull == null || t > 7f)
        {
            return;
        }

        t += Time.DeltaTime;
        var k = Math.Min(t / 7f, 1f);
        Hull.LocalPosition = new Vector3(0f, -3f * k * k, 0f);
        Hull.LocalRotation = Rotations.Euler(10f * k, 0f, 24f * k);
    }
}
