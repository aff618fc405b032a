using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.flow;

/// <summary>A slideshow of three pictures, each faded in and out in turn.</summary>
public sealed class ScreenshotManager : Component
{
    /// <summary>(picture, target alpha, duration, delay) of every fade, all started at once.</summary>
    public static readonly (int Picture, float Alpha, float Duration, float Delay)[] Fades =
    {
        (0, 1f, 0.5f, 1f), (0, 0f, 1f, 2f),
        (1, 1f, 0.5f, 4f), (1, 0f, 0.5f, 5f),
        (2, 1f, 0.5f, 7f), (2, 0f, 0.5f, 8f),
    };

    public GameObject[] screenshots = Array.Empty<GameObject>();
    public Transform? Center;
    public Transform? Out;

    protected override void Start()
    {
        foreach (var (picture, alpha, duration, delay) in Fades)
        {
            if (picture >= screenshots.Length || screenshots[picture].GetComponent<PanelGroup>() is not { } group)
            {
                continue;
            }

            Tween.Alpha(screenshots[picture], () => group.Alpha, a => group.Alpha = a, alpha, duration).SetDelay(delay);
        }
    }
}
