using System.Numerics;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.UI;

/// <summary>
/// A short message in a pill at the bottom of the screen, over every other canvas, that fades away
/// after a few seconds of real time (it also shows while the game is frozen).
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Notice";
    public const float ShowSeconds = 3f;
    public const float FadeSeconds = 0.4f;

    private PanelGroup? group;
    private float shownAt;

    /// <summary>The text of the notice on screen, or null.</summary>
    public static string? Current =>
        GameObject.Find(ObjectName)?.GetComponent<Notice>() is { IsDestroyed: false } n ? n.Text : null;

    public string Text { get; private set; } = string.Empty;

    /// <summary>Shows <paramref name="text"/>, replacing a notice still on screen.</summary>
    public static void Show(string text)
    {
        if (GameObject.Find(ObjectName) is { } old)
        {
            GameObject.Destroy(old);
            old.Name = ObjectName + " (old)";
        }

        var canvas = Ui.CreateCanvas(ObjectName, 1000);
        var notice = canvas.GameObject.AddComponent<Notice>();
        notice.Text = text;
        var pill = Ui.CreatePanel("Pill", canvas.Transform, new Color(0.05f, 0.08f, 0.16f, 0.92f), 34f);
        pill.BlocksTouches = false;
        var rt = pill.GetComponent<RectTransform>()!;
        var label = Ui.CreateLabel(pill.Transform, text, 30f, UiTheme.TextColor, TextAnchor.MiddleCenter, FontStyle.Normal, 18f);
        var width = Math.Clamp(label.PreferredWidth + 80f, 360f, 1500f);
        rt.Place(new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(width, 76f));
        notice.group = pill;
        notice.shownAt = Time.UnscaledElapsed;
    }

    protected override void Update()
    {
        var age = Time.UnscaledElapsed - shownAt;
        if (group != null)
        {
            group.Alpha = Math.Clamp((ShowSeconds + FadeSeconds - age) / FadeSeconds, 0f, 1f);
        }

        if (age >= ShowSeconds + FadeSeconds)
        {
            GameObject.Destroy(GameObject);
        }
    }
}
