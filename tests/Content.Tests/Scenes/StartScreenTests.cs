/*
 * Clicks a named button on the splash screen, expects its scene to open, then presses Escape and
 * expects the start scene back. Press and release are set in separate frames, for the pointer and
 * the key alike, so the scene sees each change.
 */
using BattleSim.Content.Scenes;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Scenes;

public class StartScreenTests
{
    [Theory]
    [InlineData("Battle", "BattleDemo")]
    [InlineData("Showcase", "Demo")]
    [InlineData("Interface", "WidgetDemo")]
    public void ButtonsOpenTheirSceneAndEscapeComesBack(string button, string scene)
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(1f / 60f);
        var input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        host.LoadScene("SplashScreen");
        host.RunFrames(2);

        var at = GameObject.Find(button)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        input.PointerDown(at);
        host.RunFrames(1);
        input.PointerUp();
        host.RunFrames(3);
        Assert.Equal(scene, host.ActiveScene.Name);

        input.SetKey(KeyCode.Escape, true);
        host.RunFrames(1);
        input.SetKey(KeyCode.Escape, false);
        host.RunFrames(2);
        Assert.Equal(BackToStart.StartSceneName, host.ActiveScene.Name);
        // Finding a button again shows that the start screen's content is back, beyond the scene's
        // name.
        Assert.NotNull(GameObject.Find("Battle"));
    }
}
