using BattleSim.Platform.Audio;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Game.battle;

/// <summary>Timed removal: a wreck is hidden or destroyed, a pooled effect goes back to its pool.</summary>
#pragma warning disable IDE1006 // the component keeps its lower-case name
public sealed class destroyMe : Component
#pragma warning restore IDE1006
{
    public float timer;
    public float deathtimer = 10f;
    public bool wheels;
    public bool SetActive;

    protected override void OnSpawned()
    {
        // A reused effect counts its time from its new spawn.
        timer = 0f;
        GetComponent<AudioSource>()?.Play();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer < deathtimer)
        {
            return;
        }

        if (wheels)
        {
            if (SetActive)
            {
                GameObject.SetActive(false);
                GameObject.Destroy(this);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }
        else
        {
            timer = 0f;
            PoolManager.Return(GameObject);
        }
    }
}
