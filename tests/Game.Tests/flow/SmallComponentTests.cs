/*
 * Tests four small components: the menu battle starter, the delayed event, the result panel and
 * the slideshow. Each test creates its own host, adds the component to a new object and advances
 * simulated time, then reads the effect from outside, such as a pending invoke, a counter or a
 * picture's alpha.
 */
using System.Numerics;
using BattleSim.Game.battle;
using BattleSim.Game.flow;
using BattleSim.Game.Tests.battle;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Services;
using BattleSim.Platform.UI;

namespace BattleSim.Game.Tests.flow;

public class SmallComponentTests
{
    [Fact]
    public void The_main_menu_battle_starts_by_itself()
    {
        using var host = new HeadlessHost();
        var m = Units.Manager();
        m.forMainMenu = true;
        var a = Units.Register(m, NPCTeams.TeamA, Vector3.Zero);
        var b = Units.Register(m, NPCTeams.TeamB, new Vector3(0, 0, 5));
        // Registering a unit alone must not schedule its start; otherwise the checks after the
        // frame would prove nothing about the starter.
        Assert.False(a.NPC_State!.IsInvoking("StartNPC"));
        _ = new GameObject("Starter").AddComponent<StartFightForMainMenu>();
        host.RunFrames(1);
        Assert.True(a.NPC_State.IsInvoking("StartNPC"));
        Assert.True(b.NPC_State!.IsInvoking("StartNPC"));
        // The units fight, yet the menu scene must not count as a real battle in the shared
        // GameManager.
        Assert.False(GameManager.Instance.BattleStarted);
    }

    [Theory]
    [InlineData(InvokeAfterDelay.InvokeType.AfterCreation, false, 1)]
    [InlineData(InvokeAfterDelay.InvokeType.BeforeFirstFrame, false, 1)]
    [InlineData(InvokeAfterDelay.InvokeType.Custom, false, 0)]
    [InlineData(InvokeAfterDelay.InvokeType.Custom, true, 1)]
    [InlineData(InvokeAfterDelay.InvokeType.AfterCreation, true, 1)]
    public void A_delayed_event_fires_by_its_type(InvokeAfterDelay.InvokeType type, bool customCall, int fired)
    {
        using var host = new HeadlessHost(0.1f);
        var go = new GameObject("Delayed");
        // The type and delay have to be in place before activation, because two of the types start
        // their wait by themselves.
        go.SetActive(false);
        var d = go.AddComponent<InvokeAfterDelay>();
        d.InvokingType = type;
        d.InvokeDelay = 0.5f;
        var count = 0;
        d.InvokeEvent.Add(() => count++);
        go.SetActive(true);
        if (customCall)
        {
            // Only the Custom type reacts to this call: AfterCreation with the call still counts
            // 1, not 2.
            d.CustomCall(0.6f);
        }

        // A quarter second lies short of both the 0.5 s delay and the 0.6 s custom one; the next
        // full second passes both.
        host.RunSeconds(0.25f);
        Assert.Equal(0, count);
        host.RunSeconds(1f);
        Assert.Equal(fired, count);
    }

    [Fact]
    public void A_result_panel_asks_for_an_advertisement_each_time_it_is_shown()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Over");
        go.SetActive(false);
        go.AddComponent<OverPanel>();
        // The request counter is static and may already be above zero, so the test compares the
        // difference.
        var before = Advertising.NativeAdRequests;
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(before + 2, Advertising.NativeAdRequests);
    }

    [Fact]
    public void The_slideshow_fades_each_picture_in_and_out_in_turn()
    {
        using var host = new HeadlessHost(0.05f);
        var canvas = Ui.CreateCanvas();
        var pictures = Enumerable.Range(0, 3).Select(i =>
        {
            var g = Ui.CreateRect("Shot" + i, canvas.Transform).GameObject.AddComponent<PanelGroup>();
            g.Alpha = 0f;
            return g;
        }).ToArray();
        new GameObject("Slides").AddComponent<ScreenshotManager>().screenshots = pictures.Select(p => p.GameObject).ToArray();
        // Takes an absolute game time and runs only the part still missing, so the calls must come
        // in rising order.
        float[] At(float t)
        {
            host.RunSeconds(t - host.Runtime.Clock.GameTime > 0 ? (float)(t - host.Runtime.Clock.GameTime) : 0f);
            return pictures.Select(p => p.Alpha).ToArray();
        }

        // The samples lie 3 s apart, one per picture. Exact 1 and 0 mean that the shown picture
        // has finished fading in and the one before it has finished fading out.
        Assert.Equal(new[] { 1f, 0f, 0f }, At(1.8f));
        Assert.Equal(new[] { 0f, 1f, 0f }, At(4.8f));
        Assert.Equal(new[] { 0f, 0f, 1f }, At(7.8f));
        Assert.Equal(new[] { 0f, 0f, 0f }, At(9f));
    }
}
