/*
 * Lets UI tests act as a user with a pointer: they set scripted input, then run frames so the
 * controls can react. The constructor opens a scene, installs the input source on the host's
 * runtime, and only then creates the canvas and runs one frame. Tests parent controls to Root, and
 * disposing the fixture disposes the host.
 */
using System.Numerics;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;
using BattleSim.Platform.UI;

namespace BattleSim.Platform.Tests.UI;

/// <summary>A fresh headless runtime with scripted input and one canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 1920, int screenHeight = 1080)
    {
        Host = new HeadlessHost();
        Host.NewScene();
        Input = new VirtualInputSource { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        InputService.Install(Host.Runtime, Input);
        Canvas = Ui.CreateCanvas();
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public VirtualInputSource Input { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public EventSystem Events => InputService.Of(Host.Runtime).EventSystem;

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>Presses and releases the left button at a point, a frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.PointerDown(at);
        // Without this frame, the press and the release would both be set before the next frame
        // ran.
        Frame();
        Input.PointerUp();
        Frame();
    }

    public void Click(Component c) => Click(RectTransform.Ensure(c.GameObject).ScreenRect.Center);

    public Button Button(string name, Vector2 position, Action? onClick = null)
    {
        var b = Ui.CreateButton(name, Root, name, onClick);
        // Anchors at the canvas centre, so position is an offset from there.
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), position, new Vector2(300f, 100f));
        return b;
    }

    public void Dispose() => Host.Dispose();
}
