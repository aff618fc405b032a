using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Battle;

/// <summary>
/// The statistics page as a dialog over the battle, opened from a result panel's "Statistics"
/// button; "Rewatch" fights the same battle again from its placement and seed.
/// </summary>
public sealed class StatisticsDialog : Component
{
    private Transform? page;

    public BattleRecorder? Recorder { get; set; }

    public NPCManager? Manager { get; set; }

    /// <summary>The dialog on its own canvas, and the two buttons on each result panel.</summary>
    public static StatisticsDialog AddTo(NPCManager manager, params GameObject?[] resultPanels)
    {
        var canvas = Ui.CreateCanvas("StatisticsCanvas", sortOrder: 8);
        var panel = Ui.CreatePanel("StatisticsDialog", canvas.Transform);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StatisticsPage.Width + 40f, StatisticsPage.Height + 150f));
        panel.GameObject.GetComponent<Image>()!.Color = UiTheme.Panel.WithAlpha(1f);
        var dialog = panel.GameObject.AddComponent<StatisticsDialog>();
        dialog.Recorder = manager.GetComponent<BattleRecorder>();
        dialog.Manager = manager;
        var page = Ui.CreateRect("Page", panel.Transform);
        page.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(StatisticsPage.Width, StatisticsPage.Height));
        dialog.page = page.Transform;

        var box = panel.GameObject.AddComponent<Dialog>();
        var close = Ui.CreateButton("CloseStatistics", panel.Transform, "Close", () => panel.GameObject.SetActive(false), UiTheme.Track, new Vector2(300f, 84f));
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(300f, 84f));
        var again = Ui.CreateButton("RewatchFromStatistics", panel.Transform, "Rewatch", dialog.Rewatch, size: new Vector2(300f, 84f));
        again.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(170f, 36f), new Vector2(300f, 84f));
        box.DefaultButton = close;
        panel.GameObject.SetActive(false);

        foreach (var result in resultPanels)
        {
            if (result == null)
            {
                continue;
            }

            var open = Ui.CreateButton("StatisticsButton", result.Transform, "Statistics", dialog.Open, UiTheme.Track, new Vector2(300f, 72f));
            open.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 170f), new Vector2(300f, 72f));
            var rewatch = Ui.CreateButton("RewatchButton", result.Transform, "Rewatch", dialog.Rewatch, UiTheme.Track, new Vector2(300f, 72f));
            rewatch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(170f, 170f), new Vector2(300f, 72f));
        }

        return dialog;
    }

    /// <summary>Shows the figures as they stand now.</summary>
    public void Open()
    {
        if (page == null || Recorder == null)
        {
            return;
        }

        StatisticsPage.Fill(page, Recorder.Statistics);
        GameObject.SetActive(true);
    }

    /// <summary>The scene's own replay (a watched field or the playable battle) fights it again.</summary>
    public void Rewatch() => Manager?.GetComponent<IRewatchable>()?.Rewatch();
}
