/*
 * Checks the widget demo in three ways: what it contains, how keys and an on-screen stick move an
 * object, and how an open dialog blocks the controls behind it. Open prepares the host, input and
 * scene and runs two frames before a test looks anything up; the caller owns the returned host and
 * disposes it. Pointer actions aim at the screen centre of a named object, and frames must run
 * before their effect can be read.
 */
using System.Numerics;
using BattleSim.Content.Scenes;
using BattleSim.Content.Scenes.WidgetDemo;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Content.Tests.Scenes;

public class WidgetDemoSceneTests
{
    [Fact]
    public void The_demo_holds_every_widget_and_both_scripts_of_text()
    {
        using var host = Open(out _);
        var texts = GameObject.FindObjectsOfType<Text>().Select(t => t.Value).ToList();
        Assert.Contains(texts, t => t.Contains("最大"));
        Assert.Contains(texts, t => t.Contains("未解锁"));
        Assert.Contains(texts, t => t.Contains("平局"));
        Assert.Contains(texts, t => t == "PLAY");
        Assert.True(GameObject.FindObjectsOfType<Button>().Count >= 5);
        Assert.Contains(GameObject.FindObjectsOfType<Slider>(), s => s.WholeNumbers);
        Assert.NotNull(GameObject.FindObjectOfType<ToggleGroup>());
        Assert.True(GameObject.FindObjectsOfType<Joystick>().Count == 2);
        var images = GameObject.FindObjectsOfType<Image>();
        Assert.Contains(images, i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Horizontal);
        Assert.Contains(images, i => i.Type == ImageType.Filled && i.FillMethod == FillMethod.Radial360);
        Assert.Contains(images, i => i.Sprite != null && i.PreserveAspect);
        Assert.True(GameObject.FindObjectsOfType<PanelGroup>().Count >= 3);

        // Looks at the glyphs really drawn, not just the text held by components; at least one
        // must come from the fallback font face.
        var list = new UiDrawList();
        UiRenderer.Build(list, 1920, 1080);
        Assert.Contains("A获胜", list.GlyphText());
        Assert.Contains(list.Glyphs, g => g.Face == UiFonts.Fallback);
    }

    [Fact]
    public void Keys_and_the_on_screen_stick_move_the_object()
    {
        using var host = Open(out var input);
        var target = GameObject.Find("StickTarget")!.Transform;
        var start = target.Position;
        input.SetKey(KeyCode.D, true);
        host.RunSeconds(0.5f);
        input.SetKey(KeyCode.D, false);
        // Half a second of the key moves the target 3 units, so 6 per second, checked to one
        // decimal.
        Assert.Equal(start.X + 3f, target.Position.X, 1);

        var stick = GameObject.Find("MoveStick")!.GetComponent<RectTransform>()!;
        var centre = stick.ScreenRect.Center;
        // Read after the key part, as the base for the stick's movement alone.
        var z = target.Position.Z;
        input.PointerDown(centre);
        host.RunFrames(1);
        // Dragging along the screen's Y moves the target along Z. The pointer stays down for the
        // whole half second, since letting go returns the stick to zero.
        input.PointerPosition = centre + new Vector2(0f, 300f);
        host.RunSeconds(0.5f);
        input.PointerUp();
        host.RunFrames(1);
        // Precision 0 compares values rounded to whole units, a looser check than the one for the
        // key.
        Assert.Equal(z + 3f, target.Position.Z, 0);
        Assert.Equal(Vector2.Zero, stick.GameObject.GetComponent<Joystick>()!.Value);
    }

    [Fact]
    public void The_result_dialog_covers_the_screen_until_it_is_closed()
    {
        using var host = Open(out var input);
        var controller = GameObject.FindObjectOfType<WidgetDemoController>()!;
        Click(host, input, "Play");
        Assert.Equal(1, controller.Clicks);

        Click(host, input, "OpenDialog");
        // Gives the dialog time to open before the next click.
        host.RunSeconds(0.5f);
        Assert.True(controller.DialogOpen);
        // The same click at the same place now meets the dialog, so the count stays at 1.
        Click(host, input, "Play");
        Assert.Equal(1, controller.Clicks);

        Click(host, input, "Continue");
        host.RunSeconds(0.5f);
        Click(host, input, "Play");
        // The count goes from 1 to 2, not 3: the blocked click was dropped and not kept for later.
        Assert.Equal(2, controller.Clicks);
        Assert.Equal("Play", EventSystem.Current.SelectedGameObject?.Name);
    }

    private static HeadlessHost Open(out VirtualInputSource input)
    {
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(1f / 60f);
        input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        host.LoadScene(WidgetDemoScene.Name);
        host.RunFrames(2);
        return host;
    }

    private static void Click(HeadlessHost host, VirtualInputSource input, string name)
    {
        var at = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        input.PointerDown(at);
        host.RunFrames(1);
        input.PointerUp();
        host.RunFrames(1);
    }
}
