using System.Numerics;
using BattleSim.Game.flow;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Timing;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>
/// The battle's speed: pause, ½×, 1×, 2×, 4× on buttons under the battle panel and on the keys
/// (Space pauses and resumes, 1–4 pick a speed). The choice multiplies the game's own time scale,
/// so the end's slow motion stays half of it; the camera keeps moving while paused.
/// </summary>
public sealed class BattleSpeedControls : Component
{
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f };
    private static readonly string[] Labels = { "½×", "1×", "2×", "4×" };

    private readonly Image[] faces = new Image[Speeds.Length + 1];
    private Text? status;
    private float speed = 1f;
    private bool paused;
    private bool wasStarted;

    public float Speed => speed;

    public bool Paused => paused;

    /// <summary>The row of buttons under <paramref name="panel"/>; the component itself on the panel.</summary>
    public static BattleSpeedControls AddTo(Transform panel)
    {
        var controls = panel.GameObject.AddComponent<BattleSpeedControls>();
        var row = Ui.CreateRect("SpeedControls", panel, new Vector2(600f, 64f));
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, -46f), new Vector2(600f, 64f));
        for (var i = 0; i <= Speeds.Length; i++)
        {
            var index = i;
            var label = i == 0 ? "Pause" : Labels[i - 1];
            var button = Ui.CreateButton(i == 0 ? "PauseButton" : "Speed" + Labels[i - 1], row.Transform, label, () => controls.Pick(index), UiTheme.Track, new Vector2(i == 0 ? 140f : 96f, 56f));
            var x = i == 0 ? -215f : -100f + ((i - 1) * 106f);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(i == 0 ? 140f : 96f, 56f));
            controls.faces[i] = button.GetComponent<Image>()!;
        }

        controls.status = Ui.CreateText("SpeedStatus", row.Transform, string.Empty, 30f, UiTheme.Accent, style: FontStyle.Bold);
        controls.status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -64f), new Vector2(600f, 44f));
        controls.Show();
        return controls;
    }

    /// <summary>0 pauses (or resumes); 1–4 pick ½×, 1×, 2×, 4×.</summary>
    public void Pick(int choice)
    {
        if (choice == 0)
        {
            paused = !paused;
        }
        else
        {
            speed = Speeds[choice - 1];
            paused = false;
        }

        Time.PlaySpeed = paused ? 0f : speed;
        Show();
    }

    protected override void Update()
    {
        // Not on the frame the fight starts: Space may just have been the fight control.
        var started = GameManager.Instance.BattleStarted;
        if (!started || !wasStarted)
        {
            wasStarted = started;
            return;
        }

        if (Input.GetKeyDown(KeyCode.Space))
        {
            Pick(0);
        }

        for (var i = 0; i < Speeds.Length; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                Pick(i + 1);
            }
        }
    }

    // The next screen starts at normal speed.
    protected override void OnDestroy() => Time.PlaySpeed = 1f;

    private void Show()
    {
        for (var i = 0; i < faces.Length; i++)
        {
            var on = i == 0 ? paused : !paused && Speeds[i - 1] == speed;
            if (faces[i] != null)
            {
                var c = on ? UiTheme.Accent : UiTheme.Track;
                faces[i].Color = c.Shade(0.12f);
                faces[i].BottomColor = c.Shade(-0.18f);
            }
        }

        if (status != null)
        {
            status.Value = paused ? "Paused · Space resumes" : speed == 1f ? string.Empty : $"Speed {Labels[Array.IndexOf(Speeds, speed)]}";
        }
    }
}
