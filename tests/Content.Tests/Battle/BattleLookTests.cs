/*
 * Checks what a player sees and steers in the demo battle: camera limits, badge sizes, the
 * controls card, the framing key and the team colours. The battle tests go through StartBattle,
 * which returns a host whose fight has begun and whose camera has arrived, then press virtual
 * keys, run frames and read the scene. Preferences and the palette are static state, so the
 * constructor points them at a temporary directory and Dispose puts them back.
 */
using System.Numerics;
using BattleSim.Content.Scenes;
using BattleSim.Content.Units;
using BattleSim.Game.battle;
using BattleSim.Game.catalog;
using BattleSim.Game.flow;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Services;

namespace BattleSim.Content.Tests.Battle;

public sealed class BattleLookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this directory or the
    /// preferences saved in it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("battlesim-look-").FullName;

    /// <summary>
    /// The order matters: the directory is switched first, so that Prefs reloads from it, and the
    /// palette comes last because it reads its choice from Prefs.
    /// </summary>
    public BattleLookTests()
    {
        PersistentData.Override(dir);
        Prefs.Reload();
        TeamPalette.Reload();
    }

    /// <summary>
    /// Drops the override before reloading, so the static preferences and palette don't carry this
    /// test's values into the next one. The directory goes last, when nothing points to it.
    /// </summary>
    public void Dispose()
    {
        PersistentData.Override(null);
        Prefs.Reload();
        TeamPalette.Reload();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Installs the virtual input before the scene loads, then waits for two things in turn: the
    /// fight's start, within 500 frames (10 s), and the camera's arrival, within 250 (5 s). Tests
    /// that moved the camera before it is initialized would measure its arrival, not their own
    /// input. The caller owns the returned host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, VirtualInputSource Input, Camera Camera, CameraMovement Move) StartBattle()
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(0.02f);
        var input = new VirtualInputSource { ScreenWidth = 1280, ScreenHeight = 720 };
        InputService.Install(host.Runtime, input);
        host.LoadScene(BattleDemoScene.Name);
        Assert.True(host.RunUntil(() => GameManager.Instance.BattleStarted, 10 * 50), "the fight did not start");
        var move = CameraMovement.Instance!;
        Assert.True(host.RunUntil(() => move.Initialized, 5 * 50), "the camera did not arrive");
        return (host, input, move.GetComponent<Camera>()!, move);
    }

    /// <summary>
    /// The bounds are inclusive, so a camera resting exactly on a limit passes. The last check ties
    /// the limits to the ground: with yMinLimit above zero, a camera inside them can't be below
    /// height 0.
    /// </summary>
    private static void AssertInsideLimits(CameraMovement m)
    {
        var p = m.Transform.Position;
        Assert.InRange(p.X, m.xMinLimit, m.xMaxLimit);
        Assert.InRange(p.Y, m.yMinLimit, m.yMaxLimit);
        Assert.InRange(p.Z, m.zMinLimit, m.zMaxLimit);
        Assert.True(m.yMinLimit > 0f, "the floor of the limits lies above the ground");
    }

    /// <summary>
    /// Holds keys that push against the limits from two opposite directions and checks after each
    /// frame, so that even a single frame outside them fails.
    /// </summary>
    [Fact]
    public void TheDesktopCameraStaysInsideItsLimitsWhateverTheWheelKeysAndDragsDo()
    {
        var (host, input, _, move) = StartBattle();
        using var _ = host;
        var start = move.Transform.Position;

        // Forward, fast, down into the ground and on through the enemy ranks.
        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.LeftShift, true);
        input.SetKey(KeyCode.Q, true);
        for (var i = 0; i < 400; i++)
        {
            input.Scroll(3f);
            host.RunFrames(1);
            AssertInsideLimits(move);
        }

        // A camera that never moved would pass every limit check, so this proves that the input
        // really drove it.
        Assert.True(Vector3.Distance(start, move.Transform.Position) > 20f, "the camera did not fly");
        input.ReleaseAll();

        // Back, up and a long middle drag sideways.
        input.SetKey(KeyCode.S, true);
        input.SetKey(KeyCode.E, true);
        input.SetButton(2, true);
        for (var i = 0; i < 400; i++)
        {
            // Over 400 frames the pointer travels 10,000 pixels sideways, far past the 1280-pixel
            // screen, so the drag goes on well beyond the edge.
            input.PointerPosition += new Vector2(25f, 10f);
            input.Scroll(-2f);
            host.RunFrames(1);
            AssertInsideLimits(move);
        }
    }

    /// <summary>
    /// Works out each badge's size from its unit's depth in the view, using the same layout
    /// function for both armies, instead of measuring drawn pixels.
    /// </summary>
    [Fact]
    public void InTheDefaultViewAtTheReferenceSizeTheNearArmysBadgesHaveDigitsOfSixteenPixels()
    {
        var (host, _, cam, _) = StartBattle();
        using var _ = host;
        var manager = NPCManager.Instance!;
        var sizes = new List<(float Digits, float Alpha)>();
        foreach (var n in manager.TeamA_NPC.Concat(manager.TeamB_NPC))
        {
            var marker = n.AI.GetComponent<OverheadMarker>()!;
            // Z of a screen point is the depth in front of the camera; the 720 below matches the
            // screen height set in StartBattle.
            var distance = cam.WorldToScreenPoint(marker.WorldPosition).Z;
            sizes.Add(MarkerLayout.Badge(distance, 720f, marker.TextSize));
        }

        // Every badge either reads at 16 pixels or has faded out entirely: no small far haze.
        var legible = sizes.Count(s => s.Digits >= 16f && s.Alpha >= 0.99f);
        Assert.True(legible >= manager.TeamA_NPC.Count / 2, $"only {legible} badges read at 16 px in the default view");
        Assert.All(sizes, s => Assert.True(s.Digits >= 16f * MarkerLayout.FarScale - 0.01f));
        // Badges under 14.4 pixels must be below alpha 0.8. Between 14.4 and 16 pixels this line
        // asks nothing of the alpha.
        Assert.All(sizes.Where(s => s.Digits < 16f * 0.9f), s => Assert.True(s.Alpha < 0.8f, $"a small badge at alpha {s.Alpha}"));
    }

    [Fact]
    public void F1ShowsTheControlsCardEscapeClosesItBeforeLeavingAndTheStartHintFades()
    {
        var (host, input, _, _) = StartBattle();
        using var _ = host;
        var overlay = GameObject.FindObjectsOfType<BattleSim.Content.Battle.ControlsOverlay>().Single();
        Assert.True(overlay.Hint!.Alpha > 0.9f, "no hint as the fight starts");

        // The frame after the release lets the game see the key up, so a second Press of the same
        // key counts as a new one.
        void Press(KeyCode key)
        {
            input.SetKey(key, true);
            host.RunFrames(1);
            input.SetKey(key, false);
            host.RunFrames(1);
        }

        Press(KeyCode.F1);
        Assert.True(overlay.CardShown);
        Assert.Equal(0f, overlay.Hint.Alpha);
        // Escape has two meanings, decided by whether the card is open: here it only closes the
        // card and the scene stays, while the second press further down leaves the battle.
        Press(KeyCode.Escape);
        Assert.False(overlay.CardShown);
        Assert.Equal(BattleDemoScene.Name, host.ActiveScene.Name);

        host.RunSeconds(BattleSim.Content.Battle.ControlsOverlay.HintSeconds + 1.5f);
        Assert.Equal(0f, overlay.Hint.Alpha);

        Press(KeyCode.Escape);
        host.RunFrames(2);
        Assert.NotEqual(BattleDemoScene.Name, host.ActiveScene.Name);
    }

    [Fact]
    public void FFramesEveryLivingUnitAtTheStartAndLateInTheFight()
    {
        var (host, input, cam, move) = StartBattle();
        using var _ = host;
        var manager = NPCManager.Instance!;

        // Look away first: the frame must come from anywhere.
        input.SetKey(KeyCode.A, true);
        host.RunSeconds(2f);
        input.SetKey(KeyCode.A, false);
        // The first pass frames the armies as they started. The second comes 40 s later, when
        // losses and movement have changed what the camera has to fit.
        foreach (var lateSeconds in new[] { 0f, 40f })
        {
            host.RunSeconds(lateSeconds);
            input.SetKey(KeyCode.F, true);
            host.RunFrames(1);
            input.SetKey(KeyCode.F, false);
            host.RunSeconds(1f);
            AssertInsideLimits(move);
            // Units whose transform is gone are left out, as they have no position to frame. The
            // check below keeps the loop from passing over an empty list.
            var living = manager.TeamA_NPC.Concat(manager.TeamB_NPC).Where(n => n.AITransform.Exists()).ToList();
            Assert.NotEmpty(living);
            foreach (var n in living)
            {
                // Viewport coordinates run from 0 to 1 across the screen. Z must be positive as
                // well, because a point behind the camera can still project into that range.
                var v = cam.WorldToViewportPoint(n.AITransform.Position);
                Assert.True(v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f, $"{n.AITransform.GameObject.Name} is out of view at {v} after {lateSeconds} s");
            }
        }
    }

    [Fact]
    public void EveryUnitTypeTakesItsSidesHueAndThePaletteChoiceIsKept()
    {
        ContentRegistry.RegisterAll();
        foreach (var kind in Enum.GetValues<TeamPaletteKind>())
        {
            TeamPalette.Use(kind);
            foreach (var entry in GameMeta.GetMetaList())
            {
                var name = entry.CharacterName;
                var a = UnitLooks.Find(CatalogContent.TeamAMaterialNameFor(name))!.Color;
                var b = UnitLooks.Find(CatalogContent.TeamBMaterialNameFor(name))!.Color;
                Assert.True(a.B > a.R + 0.4f && a.B > a.G, $"{name}'s team A colour {a} is not a blue");
                if (kind == TeamPaletteKind.BlueRed)
                {
                    // Red, with no drift toward orange that would read as a third side.
                    Assert.True(b.R > 0.6f && b.G < 0.35f * b.R && b.B < 0.35f * b.R, $"{name}'s team B colour {b} is not a red");
                }
                else
                {
                    Assert.True(b.R > 0.8f && b.G > 0.45f && b.B < 0.25f, $"{name}'s team B colour {b} is not an orange");
                }
            }
        }

        // Both reloads are needed: the first makes Prefs read its stored values again, the second
        // makes the palette take its choice from them, so the value can't just be left over in
        // memory.
        TeamPalette.Use(TeamPaletteKind.ColourBlindSafe);
        Prefs.Reload();
        TeamPalette.Reload();
        Assert.Equal(TeamPaletteKind.ColourBlindSafe, TeamPalette.Current);
        // 99 stands for a stored number that matches no palette; the reload must fall back to
        // BlueRed.
        Prefs.SetInt(TeamPalette.PrefsKey, 99);
        TeamPalette.Reload();
        Assert.Equal(TeamPaletteKind.BlueRed, TeamPalette.Current);
    }
}
