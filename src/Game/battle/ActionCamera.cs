/*
 * Plays a slow-motion close-up of the carrot bursting, then hands the screen back to the main
 * camera. SetTarget takes over the view and starts the restoring timer, while Start offsets this
 * camera and schedules the burst, so Target has to be set by the time Start runs. LateUpdate keeps
 * the camera aimed until ResetTimer restores camera, controls and speed and switches ActionObj
 * off.
 */
using System.Collections;
using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Physics;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Game.battle;

/// <summary>
/// The end-of-battle cinematic: main camera and controls off, half speed, the camera stands back
/// and above the carrot and watches it burst; after 1.25 s of game time everything comes back.
/// </summary>
public sealed class ActionCamera : Component
{
    public Transform? Target;
    public GameObject? MainCameraObj;
    public PanelGroup? PlayerControls;
    public PanelGroup? PlayerControls1;
    public GameObject? ActionObj;

    public void SetTarget(Transform target)
    {
        Target = target;
        MainCameraObj?.SetActive(false);
        ToggleControls(false);
        Time.TimeScale = 0.5f;
        StartCoroutine(ResetTimer());
    }

    protected override void Start()
    {
        Transform.LocalPosition += new Vector3(0f, 25f, -50f);
        // Without a box collider there is no height, so both the lift and the burst are skipped.
        if (Target.Exists() && CarrotHeight(Target.GameObject) is { } height)
        {
            Target.Position += new Vector3(0f, height * 0.5f, 0f);
            Invoke(nameof(BreakCarrot), 0.15f);
        }
    }

    protected override void LateUpdate()
    {
        if (Target.Exists())
        {
            Transform.LookAt(Target);
        }
    }

    /// <summary>Height of the carrot's box collider, or null without one.</summary>
    private static float? CarrotHeight(GameObject carrot) =>
        carrot.GetComponent<BoxCollider>() is { } box ? box.Bounds.Size.Y : null;

    public void ToggleControls(bool State)
    {
        foreach (var group in new[] { PlayerControls, PlayerControls1 })
        {
            if (group == null)
            {
                continue;
            }

            // Alpha is raised here but not lowered when State is false: the panels stop taking
            // input yet stay as visible as they were.
            if (State)
            {
                group.Alpha = 1f;
            }

            group.Interactable = State;
            group.BlocksTouches = State;
        }
    }

    private void BreakCarrot()
    {
        // The carrot may have gone during the 0.15 s delay.
        if (!Target.Exists())
        {
            return;
        }

        if (Target.GameObject.GetComponent<MeshExplosion>() is { } burst)
        {
            burst.Explode().Transform.LocalScale = new Vector3(10f, 10f, 10f);
        }

        Target.GameObject.GetComponent<Corrot>()?.DestroySelf();
    }

    private IEnumerator ResetTimer()
    {
        // At half speed, 1.25 s of game time lasts 2.5 s on the clock.
        yield return new WaitForSeconds(1.25f);
        MainCameraObj?.SetActive(true);
        ToggleControls(true);
        Time.TimeScale = 1f;
        ActionObj?.SetActive(false);
    }
}
