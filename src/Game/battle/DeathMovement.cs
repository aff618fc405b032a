using System.Collections;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>
/// The remains of a dead unit: hidden 8 s after death, its death effect returned with them; a body
/// that outlives the death is held without gravity for <see cref="time"/> seconds, then falls.
/// </summary>
public sealed class DeathMovement : Component
{
    public float time;
    public Rigidbody? body;
    public Transform? Particle;
    public bool movedown;

    protected override void Start()
    {
        StartCoroutine(Hide());
        StartCoroutine(Hold());
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(8f);
        if (Particle.Exists())
        {
            PoolManager.Return(Particle.GameObject);
        }

        GameObject.SetActive(false);
    }

    private IEnumerator Hold()
    {
        if (body.Exists())
        {
            body.UseGravity = false;
        }

        yield return new WaitForSeconds(time);
        movedown = true;
    }

    protected override void Update()
    {
        if (movedown && body.Exists())
        {
            body.UseGravity = true;
        }
    }
}
