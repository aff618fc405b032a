/*
 * Runs an endless coroutine from Start that stands a crate at a random spot, waits, then bursts it
 * and plays sparks there. Each pass builds its own crate and spark objects and arranges for their
 * removal, so they do not accumulate.
 */
using System.Collections;
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.Timing;

namespace BattleSim.Content.Scenes;

/// <summary>Drops a crate between the armies every few seconds and bursts it into fragments with a flash of sparks.</summary>
public sealed class DemoCrates : Component
{
    /// <summary>
    /// The loop's only wait, so it is both the time a crate stands and the interval between bursts.
    /// </summary>
    private readonly WaitForSeconds pause = new(2.5f);

    public Material? CrateMaterial { get; set; }

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        // Positions and angles draw from the cosmetic random source.
        var rnd = GameRandom.Cosmetic;
        // Created once before the loop and shared by every spark effect.
        var sparks = new Material("Sparks", Color.White, ParticleSystem.DefaultMaterial.MainTexture) { Unlit = true, Additive = true, CastShadows = false };
        while (true)
        {
            var pos = new Vector3(rnd.Range(-25f, 25f), 0f, rnd.Range(-4f, 4f));
            var crate = new GameObject("Crate");
            crate.Transform.Position = pos;
            crate.Transform.Rotation = Rotations.Euler(0f, rnd.Range(0f, 90f), 0f);
            SceneKit.Part(crate.Transform, "Box", PrimitiveMeshes.Box, CrateMaterial ?? new Material("Crate", Color.Gray), new Vector3(0f, 0.75f, 0f), new Vector3(1.5f));
            SceneKit.Part(crate.Transform, "Lid", PrimitiveMeshes.Box, new Material("Lid", new Color(0.95f, 0.8f, 0.25f)), new Vector3(0f, 1.6f, 0f), new Vector3(1.2f, 0.2f, 1.2f));
            // Attached before the wait because the same component is triggered after it.
            var boom = crate.AddComponent<MeshExplosion>();
            boom.Lifetime = 2.2f;
            yield return pause;

            boom.Explode();
            var fx = new GameObject("Sparks");
            fx.Transform.Position = pos + new Vector3(0f, 1f, 0f);
            var ps = fx.AddComponent<ParticleSystem>();
            // Automatic play is off; Play is called once the burst, ranges and material are set.
            ps.PlayOnAwake = false;
            ps.Duration = 0.2f;
            ps.Bursts.Add(new ParticleBurst(0f, 60));
            ps.StartLifetime = new FloatRange(0.4f, 0.9f);
            ps.StartSpeed = new FloatRange(4f, 10f);
            ps.StartSize = new FloatRange(0.3f, 0.6f);
            ps.SizeAtEnd = 0f;
            ps.GravityModifier = 1f;
            ps.StartColor = new Color(1f, 0.85f, 0.4f);
            ps.StartColorAlt = new Color(1f, 0.45f, 0.1f);
            ps.Material = sparks;
            // The spark object outlives this pass and is destroyed when its particles stop, unlike
            // the crate, which is destroyed explicitly below.
            ps.StopAction = ParticleStopAction.Destroy;
            ps.Play();
            GameObject.Destroy(crate);
        }
    }
}
