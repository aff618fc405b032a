/*
 * Adds odds, copy and paste tools to the placement screen and runs the odds estimate beside the
 * game loop. AddTo builds the panel and hands the component its manager, spawner and grid before a
 * button can call it. StartOdds launches a background task whose Counter writes only the shared
 * done number, while Update polls that number and the task on each frame and does the drawing. The
 * text of both armies, taken at the start, tells Update when the estimate has gone stale. Copy and
 * Paste translate between the two grids and an army code, and Paste works by pressing cells
 * through the spawner.
 */
using System.Numerics;
using BattleSim.Content.Battle;
using BattleSim.Content.Simulation;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.persistence;
using BattleSim.Game.placement;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Scenes.Play;

/// <summary>
/// Tools of the placement screen: "Odds" fights the current set-up many times in the background
/// (separate processes) and shows how often each side wins; placing or removing a unit stops it.
/// "Copy code" / Ctrl+C puts the placement on the clipboard as an army code (team A's side, both in
/// sandbox mode); "Paste code" / Ctrl+V places a code back through the ordinary placement rules.
/// </summary>
public sealed class PlacementTools : Component
{
    public const int Runs = OddsRunner.DefaultRuns;

    private NPCManager manager = null!;
    private NPCSpawner spawner = null!;
    private GridSize grid;
    private bool sandbox;
    private Text readout = null!;
    private Image bar = null!;
    private GameObject barTrack = null!;
    /// <summary>
    /// Non-null from StartOdds until Finish or Stop clears it; Update polls it instead of awaiting
    /// it.
    /// </summary>
    private Task<OddsEstimate>? running;
    private CancellationTokenSource? cancel;
    /// <summary>
    /// Signature of both armies when the estimate began; Update compares it with the present one.
    /// </summary>
    private string estimating = string.Empty;
    /// <summary>
    /// Written by Counter from the background work and read by Update, so both go through Volatile.
    /// </summary>
    private int done;

    /// <summary>Why the tools last refused something, or what they last did (also shown on screen).</summary>
    public string Message => readout.Value;

    /// <summary>
    /// Stays true after the last run until Update has picked up the result.
    /// </summary>
    public bool Estimating => running != null;

    /// <summary>How the runs are started; tests point it at the built program.</summary>
    public SimulateWorker Worker { get; set; } = SimulateWorker.Self();

    public static PlacementTools AddTo(NPCManager manager, NPCSpawner spawner, Transform hud, GridSize grid, bool sandbox)
    {
        var panel = Ui.CreatePanel("PlacementTools", hud);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -178f), new Vector2(640f, 210f));
        var tools = panel.GameObject.AddComponent<PlacementTools>();
        (tools.manager, tools.spawner, tools.grid, tools.sandbox) = (manager, spawner, grid, sandbox);
        Ui.CreateButton("OddsButton", panel.Transform, "Odds", tools.StartOdds, UiTheme.Primary, new Vector2(170f, 64f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(170f, 64f));
        Ui.CreateButton("CopyCodeButton", panel.Transform, "Copy code", tools.Copy, UiTheme.Track, new Vector2(210f, 64f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(198f, -14f), new Vector2(210f, 64f));
        // The buttons share a panel 640 wide: the first ends at 16 + 170 = 186, the second at 198
        // + 210 = 408 and this one at 418 + 206 = 624, which leaves the same margin of 16 on both
        // sides.
        Ui.CreateButton("PasteCodeButton", panel.Transform, "Paste code", tools.Paste, UiTheme.Track, new Vector2(210f, 64f))
            .GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(418f, -14f), new Vector2(206f, 64f));
        tools.readout = Ui.CreateText("OddsReadout", panel.Transform, "Odds: how often this set-up wins · Ctrl+C / Ctrl+V army codes", 26f, UiTheme.TextColor, TextAnchor.UpperLeft);
        tools.readout.RectTransform.Place(new Vector2(0f, 1f), new Vector2(18f, -90f), new Vector2(604f, 84f));
        var track = Ui.CreateImage("OddsProgress", panel.Transform, UiTheme.Track, ImageShape.RoundedRectangle, 7f);
        track.RectTransform.Place(new Vector2(0f, 0f), new Vector2(18f, 12f), new Vector2(604f, 14f));
        tools.bar = Ui.CreateImage("OddsProgressFill", track.Transform, UiTheme.Accent, ImageShape.RoundedRectangle, 7f);
        tools.bar.RectTransform.Stretch();
        tools.bar.Type = ImageType.Filled;
        tools.bar.FillAmount = 0f;
        tools.barTrack = track.GameObject;
        // The fill is a child of the track, so switching the track on or off shows or hides the
        // whole bar.
        track.GameObject.SetActive(false);
        return tools;
    }

    protected override void Update()
    {
        if (GameManager.Instance.BattleStarted)
        {
            // The null message leaves the readout as it is, and the return keeps the shortcuts
            // from working during a battle.
            Stop(null);
            return;
        }

        if (running != null)
        {
            // Tested before completion, so a result that arrives on the same frame as a change of
            // armies is dropped, not shown for the wrong set-up.
            if (Signature() != estimating)
            {
                Stop("Odds stopped: the armies changed. Press Odds again.");
            }
            else if (running.IsCompleted)
            {
                Finish();
            }
            else
            {
                var n = Volatile.Read(ref done);
                // The cast avoids integer division, which would keep the bar at 0 until the last
                // run.
                bar.FillAmount = n / (float)Runs;
                readout.Value = $"Fighting it out {Runs} times… {n} of {Runs}";
            }
        }

        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.GetKeyDown(KeyCode.C))
        {
            Copy();
        }
        else if (ctrl && Input.GetKeyDown(KeyCode.V))
        {
            Paste();
        }
    }

    /// <summary>
    /// Cancels the estimate so that it is not left running for a component that no longer exists.
    /// </summary>
    protected override void OnDestroy() => Stop(null);

    public void StartOdds()
    {
        if (GameManager.Instance.BattleStarted)
        {
            return;
        }

        // A second press restarts the estimate instead of running two at once; this happens even
        // if the check for empty sides then refuses.
        Stop(null);
        var (a, b) = Current();
        if (a.Count == 0 || b.Count == 0)
        {
            readout.Value = "Odds need units on both sides.";
            return;
        }

        estimating = Signature();
        cancel = new CancellationTokenSource();
        done = 0;
        // Everything the task needs is copied into locals here, on the game's thread, so the
        // lambda reads neither the component nor the scene later.
        var worker = Worker;
        var token = cancel.Token;
        var progress = new Counter(this);
        var armyA = ArmyCodeCommand.Texts(a);
        var armyB = ArmyCodeCommand.Texts(b);
        var size = grid;
        // Task.Run unwraps the inner task, so running completes only when the estimate itself
        // does. The token is given twice: to Task.Run for work not yet started, and to RunAsync
        // for work under way.
        running = Task.Run(() => OddsRunner.RunAsync(worker, armyA, armyB, Runs, 1, SimulateOptions.DefaultMaxSeconds, progress, cancel: token, grid: size), token);
        bar.FillAmount = 0f;
        barTrack.SetActive(true);
        readout.Value = $"Fighting it out {Runs} times… 0 of {Runs}";
    }

    /// <summary>The placement as an army code on the clipboard.</summary>
    public void Copy()
    {
        var (a, b) = Current();
        // Outside sandbox mode only team A counts, so units on side B alone give nothing to copy;
        // in sandbox mode they are enough.
        if (a.Count == 0 && (!sandbox || b.Count == 0))
        {
            readout.Value = "Nothing to copy: place some units first.";
            return;
        }

        // An empty side is passed as null, not as an empty list.
        var code = ArmyCode.Encode(a.Count > 0 ? a : null, sandbox && b.Count > 0 ? b : null, grid.Rows, grid.CellsPerRow);
        Clipboard.Text = code;
        readout.Value = $"Army code copied ({code.Length} characters): {Shorten(code)}";
    }

    /// <summary>Places the clipboard's army code, replacing that side's units; a code that cannot be used changes nothing.</summary>
    public void Paste()
    {
        if (GameManager.Instance.BattleStarted)
        {
            return;
        }

        if (!ArmyCode.TryDecode(Clipboard.Text, grid.Rows, grid.CellsPerRow, out var content, out var reason))
        {
            readout.Value = "Paste refused: " + reason + ".";
            return;
        }

        var sides = new List<(bool TeamA, IReadOnlyList<PlacementText> Units)>();
        if (sandbox && content.TeamA != null && content.TeamB != null)
        {
            sides.Add((true, content.TeamA));
            sides.Add((false, content.TeamB));
        }
        else
        {
            // Without sandbox mode, or with a code for one side only, just team A's grid is
            // replaced and side B stays as it is.
            sides.Add((true, content.For(teamA: true, grid.CellsPerRow)!));
        }

        // Every type must be one the picker offers now, before anything changes.
        var picker = GameObject.FindObjectsOfType<ShowImageOnButtons>(includeInactive: true);
        foreach (var (_, units) in sides)
        {
            foreach (var u in units)
            {
                var button = picker.FirstOrDefault(p => p.characterId == u.CharacterID);
                // A type with no picker button is refused just like a locked one.
                if (button == null || Locked(button))
                {
                    var name = BattleSim.Game.catalog.GameMeta.GetMetaList()[u.CharacterID].CharacterName;
                    readout.Value = $"Paste refused: the code uses {name}, which you cannot place here.";
                    return;
                }
            }
        }

        // Comes after the last refusal, so a refused paste leaves a running estimate alone.
        // Without it, Update would notice the new armies and overwrite the paste's own message
        // with the one about stopped odds.
        Stop(null);
        var game = GameManager.Instance;
        // Placing goes through the game's current selection, so the player's choice is kept here
        // and put back after the loop.
        var chosen = (game.Prefab_to_Instantiate, game.MetaOfPlayer, game.characterId, game.PriceOfObjectToInstantiate, game.UpgradeId);
        var placed = 0;
        var wanted = 0;
        var levelsChanged = false;
        foreach (var (teamA, units) in sides)
        {
            var cells = (teamA ? manager.GridA : manager.GridB)!.Transform;
            for (var i = 0; i < cells.ChildCount; i++)
            {
                // Pressing an occupied cell takes its unit off; the whole side is cleared first so
                // that the code's cells are free.
                if (cells.GetChild(i).GameObject.GetComponent<CellInfo>() is { } info && info.GetBoolOccupied())
                {
                    Press(cells.GetChild(i).GameObject);
                }
            }

            foreach (var u in units)
            {
                var button = picker.First(p => p.characterId == u.CharacterID);
                // The button's upgrade level is used, not the code's: a unit coded at level 3
                // whose button stands at level 1 is placed at 1, and the final message says so.
                levelsChanged |= button.UpgradeId != u.UpgradeID;
                // Selects the type to place, so it has to come before the press on the cell.
                button.specification?.ShowSpecification(u.CharacterID, button.UpgradeId);
                var cell = cells.GetChild(u.Cell).GameObject;
                Press(cell);
                wanted++;
                // The spawner may turn a press down, so success is read from the cell itself. With
                // 10 wanted and 7 placed, the message reports 3 that did not fit.
                if (cell.GetComponent<CellInfo>()?.GetBoolOccupied() == true)
                {
                    placed++;
                }
            }
        }

        (game.Prefab_to_Instantiate, game.MetaOfPlayer, game.characterId, game.PriceOfObjectToInstantiate, game.UpgradeId) = chosen;
        var note = placed < wanted ? $" ({wanted - placed} did not fit the cash or the unit cap)" : string.Empty;
        var levels = levelsChanged ? " at your own upgrade levels" : string.Empty;
        readout.Value = $"Placed {placed} of {wanted} units from the code{levels}{note}.";
    }

    /// <summary>
    /// Press and release together make one complete click per cell, so no press carries over to the
    /// next cell as a drag.
    /// </summary>
    private void Press(GameObject cell)
    {
        spawner.HandlePointer(cell, pressed: true);
        spawner.Release();
    }

    private static bool Locked(ShowImageOnButtons b)
    {
        if (b.characterId < b.EpicStartingIndex)
        {
            return false;
        }

        var epics = SaveData.Instance.EpicCharacters;
        // An index outside the saved list counts as locked; the range tests come first so the
        // lookup cannot fail. With 5 saved entries, -1 and 5 are both locked.
        return b.x < 0 || b.x >= epics.Count || !epics[b.x].Unlock;
    }

    /// <summary>Both sides' units in registry order, each on the cell of its side's grid it stands on.</summary>
    public (List<PlacementText> A, List<PlacementText> B) Current() =>
        (PlacementSnapshot.Of(manager.TeamA_NPC, manager.GridA!.Transform), PlacementSnapshot.Of(manager.TeamB_NPC, manager.GridB!.Transform));

    private string Signature()
    {
        var (a, b) = Current();
        return ArmyCodeCommand.Texts(a) + "|" + ArmyCodeCommand.Texts(b);
    }

    /// <summary>
    /// Called only once the task has completed. It clears the running state first, then reports a
    /// result, an error or a cancellation.
    /// </summary>
    private void Finish()
    {
        var task = running!;
        running = null;
        barTrack.SetActive(false);
        cancel?.Dispose();
        cancel = null;
        if (task.IsCompletedSuccessfully)
        {
            readout.Value = task.GetAwaiter().GetResult().Summary(); // finished: nothing waits
        }
        else
        {
            // A failed task wraps its error in an AggregateException, hence the inner one. A
            // cancelled task has no exception, which leads to the text about stopped runs and no
            // log entry.
            var e = task.Exception?.InnerException;
            readout.Value = "Odds failed: " + (e?.Message ?? "the runs were stopped");
            if (e != null)
            {
                Log.Warning("Odds estimate failed: " + e);
            }
        }
    }

    /// <summary>
    /// Does nothing when no estimate is running, so callers need not check, and the message is then
    /// not shown either.
    /// </summary>
    private void Stop(string? message)
    {
        if (running == null)
        {
            return;
        }

        // Only requests cancellation and does not wait; with running cleared, the abandoned task's
        // outcome never reaches the readout.
        cancel?.Cancel();
        running = null;
        cancel = null;
        barTrack.SetActive(false);
        if (message != null)
        {
            readout.Value = message;
        }
    }

    /// <summary>
    /// Codes of up to 28 characters stay whole; one of 29 becomes its first 24 plus the ellipsis.
    /// </summary>
    private static string Shorten(string code) => code.Length <= 28 ? code : code[..24] + "…";

    private sealed class Counter : IProgress<int>
    {
        private readonly PlacementTools tools;

        public Counter(PlacementTools tools) => this.tools = tools;

        /// <summary>
        /// Runs on whichever thread reports, so it stores the number and leaves the bar and text to
        /// Update.
        /// </summary>
        public void Report(int value) => Volatile.Write(ref tools.done, value);
    }

    /// <summary>The grid of the campaign field, for codes and runs.</summary>
    public static GridSize CampaignGrid => new(BattleSim.Content.Levels.CampaignLevels.Rows, BattleSim.Content.Levels.CampaignLevels.CellsPerRow);
}
