using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>
/// Keeps a result panel see-through while the end cinematic still plays, then fades it in, so the panel
/// never hides the burst the cinematic shows. The panel is open all along; only its look waits.
/// </summary>
public sealed class ResultReveal : Component
{
    public const float FadeSeconds = 0.35f;

    /// <summary>The cinematic's rig; while it is shown the panel stays clear.</summary>
    public GameObject? Cinematic;

    private PanelGroup? group;

    protected override void Awake() => group = GetComponent<PanelGroup>();

    protected override void OnEnable()
    {
        if (group != null && Cinematic is { ActiveInHierarchy: true })
        {
            group.Alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (group == null)
        {
            return;
        }

        var playing = Cinematic is { ActiveInHierarchy: true };
        group.Alpha = playing ? 0f : MathF.Min(1f, group.Alpha + (Time.UnscaledDeltaTime / FadeSeconds));
        group.Interactable = !playing;
    }
}
