using System.Collections;
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>Lets its object settle for 1.2 s, then pins it to the local position it has then.</summary>
public sealed class SetPos : Component
{
    public Vector3 pos;
    public bool b;

    protected override void Awake() => StartCoroutine(Settle());

    private IEnumerator Settle()
    {
        yield return new WaitForSeconds(1.2f);
        pos = Transform.LocalPosition;
        b = true;
    }

    protected override void FixedUpdate()
    {
        if (b)
        {
            Transform.LocalPosition = pos;
        }
    }
}
