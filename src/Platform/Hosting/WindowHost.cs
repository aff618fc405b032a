using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;
using BattleSim.Platform.Rendering.Backend;
using BattleSim.Platform.Services;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace BattleSim.Platform.Hosting;

/// <summary>
/// The desktop window on Raylib: real frame time, the same frame loop, render passes at step 9. With
/// <see cref="WindowHostOptions.Overlap"/> a drawn frame's passes are prepared at step 9 and handed to the
/// graphics driver while the next frames' game already runs on a game thread (see <see cref="FramePipe"/>).
/// </summary>
public static class WindowHost
{
    /// <summary>Said, with exit code 2, when there is no display to open the window on.</summary>
    public const string NoDisplayMessage = "no display: run with --headless, or under xvfb-run";

    /// <summary>
    /// Whether a window can be opened at all. On Linux without an X or Wayland display the window
    /// library does not fail gracefully but crashes the process, so this is asked first.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window and runs until it closes, the frame budget is spent or the game quits. Returns an exit code.</summary>
    public static int Run(WindowHostOptions options)
    {
        var script = options.ScriptPath != null ? WindowScript.Load(options.ScriptPath) : null;
        var runtime = Runtime.Reset(headless: false);
        runtime.RethrowExceptions = false;
        GameRandom.Reseed(options.Seed);
        var presenter = runtime.AddService(new WindowPresenter(options));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling costs a software rasteriser about a sixth of the frame, so it is opt-in.
        Raylib.SetConfigFlags(options.Antialiasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        OpaqueMerger.SamplesAtPixelCentres = !options.Antialiasing;
        var (width, height, fullscreen) = options.RememberWindow ? WindowSettings.Load(options.Width, options.Height) : (options.Width, options.Height, false);
        Raylib.InitWindow(width, height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window (is a display available?).");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen)
        {
            presenter.ToggleFullscreen();
        }

        RaylibRenderer.Attach();
        Rendering.Backend.UiBackend.Install(runtime);
        script?.Attach(runtime);
        presenter.Script = script;
        try
        {
            RaylibAudioOutput.Install(runtime);
            // The clipboard belongs to the window, so a game thread asks the window's thread for it.
            Services.Clipboard.Read = () => OnWindowThread(presenter, static () => Raylib.GetClipboardText_() ?? string.Empty);
            Services.Clipboard.Write = text => OnWindowThread(presenter, () =>
            {
                Raylib.SetClipboardText(text);
                return true;
            });
            SceneManager.LoadScene(options.StartScene);
            var frames = 0;
            var pacer = new Timing.LockstepPacer();
            presenter.ApplyFrameRate();
            presenter.Closing = Raylib.WindowShouldClose();

            // One drawn frame of game (with its catch-up frames); false once the run is over.
            bool GameFrame()
            {
                if (presenter.Closing || Application.QuitRequested)
                {
                    return false;
                }

                frames++;
                presenter.LastFrame = options.Frames > 0 && frames >= options.Frames;
                var t0 = FramePhases.Start();
                pacer.Frame(runtime, frames == 1 ? 1f / 60f : presenter.FrameSeconds);
                FramePhases.Stop("frame (all)", t0);
                FramePhases.FrameDrawn();
                return !(presenter.LastFrame || script?.Failure != null || (script is { Finished: true, ExpectsQuit: false }));
            }

            if (options.Overlap)
            {
                var pipe = new FramePipe(presenter);
                presenter.Pipe = pipe;
                try
                {
                    pipe.Run(GameFrame);
                }
                finally
                {
                    presenter.Pipe = null;
                }
            }
            else
            {
                while (GameFrame())
                {
                }
            }

            presenter.Present();
            if (script != null && (script.Failure != null || !(script.Finished || script.ExpectsQuit)))
            {
                if (script.Failure == null)
                {
                    Console.Error.WriteLine("script: the window closed before the script's end");
                }

                return WindowScript.FailedExitCode;
            }

            if (FramePhases.Enabled)
            {
                Console.WriteLine(FramePhases.Report());
            }

            return presenter.ScreenshotFailed ? 1 : 0;
        }
        finally
        {
            if (options.RememberWindow)
            {
                presenter.RememberWindow();
            }

            Services.Clipboard.Read = null;
            Services.Clipboard.Write = null;
            Runtime.Reset(headless: true);
            RaylibRenderer.Detach();
            Raylib.CloseWindow();
        }
    }

    private static T OnWindowThread<T>(WindowPresenter presenter, Func<T> f) => presenter.Pipe is { } pipe ? pipe.OnWindowThread(f) : f();

    /// <summary>Draws the render passes inside one Raylib frame and takes the screenshot.</summary>
    private sealed class WindowPresenter : RuntimeService, IPipedDrawing
    {
        private int appliedFps = int.MinValue;
        private bool appliedVsync = !Application.VSync;
        private bool fullscreenRequested;

        // The frame being drawn, as its prepare left it for the submit.
        private bool shotRequested;
        private string? shotPath;
        private bool overlapped;

        private int noticesSeen;
        private string? notice;
        private double noticeUntil;

        private readonly WindowHostOptions options;
        private readonly RenderContext context = new();

        public WindowPresenter(WindowHostOptions options) => this.options = options;

        private bool showFps;
        private bool screenshotRequested;
        private bool fullscreen;
        private (int W, int H) windowedSize;

        public bool LastFrame { get; set; }

        /// <summary>Set when the game runs on its own thread: step 9 then hands the drawing to the window's thread.</summary>
        public FramePipe? Pipe { get; set; }

        /// <summary>The window was asked to close (read when the last frame was shown).</summary>
        public bool Closing { get; set; }

        /// <summary>Real seconds the last shown frame took, for the next frame's clock.</summary>
        public float FrameSeconds { get; private set; }

        /// <summary>
        /// In lockstep the play speed is the number of fixed frames a second holds; sets the window's frame
        /// cap and vertical sync to what the game asks for.
        /// </summary>
        public void ApplyFrameRate()
        {
            var clock = Runtime.Clock;
            var fps = clock.Lockstep > 0f ? (int)MathF.Round(Math.Max(1f, clock.PlaySpeed) / clock.Lockstep) : Application.TargetFrameRate;
            if (clock.Lockstep > 0f && clock.PlaySpeed is > 0f and < 1f)
            {
                fps = (int)MathF.Round(clock.PlaySpeed / clock.Lockstep);
            }

            if (appliedFps != fps)
            {
                appliedFps = fps;
                Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            }

            if (appliedVsync != Application.VSync)
            {
                appliedVsync = Application.VSync;
                if (appliedVsync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
        }

        public WindowScript? Script { get; set; }

        // The newest notice, taken when the frame is prepared.
        private void TakeNotice()
        {
            var all = Notices.All;
            if (all.Count > noticesSeen)
            {
                noticesSeen = all.Count;
                notice = all[^1];
                noticeUntil = Raylib.GetTime() + Notices.ShowSeconds;
            }
        }

        // The newest notice, over everything, on a dark band across the top for a few seconds.
        private void DrawNotice()
        {
            if (notice == null || Raylib.GetTime() > noticeUntil)
            {
                return;
            }

            var w = Raylib.GetScreenWidth();
            var size = Math.Max(16, Raylib.GetScreenHeight() / 40);
            var text = notice.Length > 160 ? notice[..157] + "..." : notice;
            while (size > 10 && Raylib.MeasureText(text, size) > w - 40)
            {
                size--;
            }

            Raylib.DrawRectangle(0, 0, w, size + 20, new Color(20, 20, 24, 220));
            Raylib.DrawText(text, 20, 10, size, new Color(255, 214, 102, 255));
        }

        public bool ScreenshotFailed { get; private set; }

        /// <summary>F3 frames per second, F11 fullscreen, F12 a screenshot into the data folder.</summary>
        protected internal override void Update()
        {
            var input = Input.InputService.Current;
            if (input.GetKeyDown(Input.KeyCode.F3))
            {
                showFps = !showFps;
            }

            if (input.GetKeyDown(Input.KeyCode.F11))
            {
                // The window is changed from its own thread, when the frame is drawn.
                fullscreenRequested = true;
            }

            if (input.GetKeyDown(Input.KeyCode.F12))
            {
                screenshotRequested = true;
            }
        }

        public void ToggleFullscreen()
        {
            if (!fullscreen)
            {
                windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            // Borderless over the whole monitor: no mode switch, so leaving it is instant and safe.
            Raylib.ToggleBorderlessWindowed();
            fullscreen = !fullscreen;
        }

        public void RememberWindow()
        {
            var size = fullscreen ? windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            WindowSettings.Save(size.Item1, size.Item2, fullscreen);
        }

        protected internal override void Render()
        {
            if (Pipe is { } pipe)
            {
                pipe.Render();
                return;
            }

            Prepare(overlap: false);
            Submit();
        }

        private IRenderPass[] passes = Array.Empty<IRenderPass>();

        bool IPipedDrawing.Prepare() => Prepare(overlap: true);

        void IPipedDrawing.Report(Exception e) => Runtime.Report(e, null);

        /// <summary>
        /// Takes the window's events and starts the next frame: every pass reads the game now. Without
        /// <paramref name="overlap"/> the last frame is shown first and the passes draw at once; with it the
        /// passes only prepare (the last frame is swapped in at the submit), and true comes back when all of
        /// them can submit beside the game (see <see cref="Submit"/>).
        /// </summary>
        public bool Prepare(bool overlap)
        {
            if (fullscreenRequested)
            {
                fullscreenRequested = false;
                ToggleFullscreen();
            }

            ApplyFrameRate();

            if (overlap)
            {
                // The last frame is swapped in while the game runs on; its events are taken now, with the game waiting.
                Raylib.PollInputEvents();
                var now = frameClock.Elapsed.TotalSeconds;
                FrameSeconds = lastPoll < 0 ? 1f / 60f : (float)(now - lastPoll);
                lastPoll = now;
            }
            else
            {
                // Show the last frame's picture (and take the window's events, a resize too) just before drawing the next.
                Present();
                FrameSeconds = Raylib.GetFrameTime();
            }

            Closing = Raylib.WindowShouldClose();
            context.ScreenWidth = Raylib.GetScreenWidth();
            context.ScreenHeight = Raylib.GetScreenHeight();
            context.Scene = Runtime.ActiveScene;
            context.FrameCount = Runtime.Clock.FrameCount;
            TakeNotice();
            shotRequested = screenshotRequested;
            screenshotRequested = false;
            shotPath = Script?.PendingShot ?? (LastFrame ? options.ScreenshotPath : null);
            if (Script != null)
            {
                Script.PendingShot = null;
            }

            passes = RenderPasses.All.ToArray();
            overlapped = overlap;
            context.BesideTheGame = overlap;
            if (!overlap)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
                foreach (var pass in passes)
                {
                    var t = FramePhases.Start();
                    pass.Draw(context);
                    FramePhases.Stop(pass.GetType().Name, t);
                }

                return false;
            }

            var split = true;
            foreach (var pass in passes)
            {
                if (pass is ISplitRenderPass s)
                {
                    var t = FramePhases.Start();
                    split &= s.Prepare(context);
                    FramePhases.Stop(pass.GetType().Name + " (prepare)", t);
                }
                else
                {
                    // Drawn in its turn at the submit, which then runs before the game goes on.
                    split = false;
                }
            }

            return split;
        }

        /// <summary>Draws what <see cref="Prepare"/> kept, the overlays and the screenshots, and hands the frame to the rasteriser.</summary>
        public void Submit(bool gamePaused = true)
        {
            if (overlapped)
            {
                SwapLastFrame();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
                foreach (var pass in passes)
                {
                    var t = FramePhases.Start();
                    if (pass is ISplitRenderPass s)
                    {
                        s.Submit();
                    }
                    else
                    {
                        pass.Draw(context);
                    }

                    FramePhases.Stop(pass.GetType().Name + " (submit)", t);
                }
            }

            if (showFps)
            {
                var seconds = overlapped ? MathF.Max(FrameSeconds, 1e-4f) : Raylib.GetFrameTime();
                var fps = overlapped ? $"{MathF.Round(1f / seconds)} fps  {seconds * 1000f:0.0} ms" : $"{Raylib.GetFPS()} fps  {seconds * 1000f:0.0} ms";
                Raylib.DrawRectangle(8, 8, 210, 30, new Raylib_cs.Color(0, 0, 0, 170));
                Raylib.DrawText(fps, 16, 13, 20, new Raylib_cs.Color(120, 255, 120, 255));
            }

            if (shotRequested)
            {
                shotRequested = false;
                Rlgl.DrawRenderBatchActive();
                var path = ScreenshotFiles.PathFor(DateTime.Now);
                var shot = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(shot, path);
                Raylib.UnloadImage(shot);
                if (ok)
                {
                    Log.Info($"Screenshot saved: {path}");
                }
                else
                {
                    Log.Warning($"Could not write screenshot {path}");
                }
            }

            DrawNotice();
            if (shotPath is { } scriptShot)
            {
                shotPath = null;

                // Read back before the buffers swap, so the picture is this frame; flush the 2D batch first,
                // or whatever was drawn since the last flush (markers, the interface) is missing.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var dir = Path.GetDirectoryName(Path.GetFullPath(scriptShot));
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }

                ScreenshotFailed |= !Raylib.ExportImage(image, scriptShot);
                Raylib.UnloadImage(image);
                if (ScreenshotFailed)
                {
                    Console.Error.WriteLine($"Could not write screenshot {scriptShot}");
                }
            }

            // Hand the frame to the rasteriser now and swap it in at the next frame's drawing: a software
            // rasteriser then fills the pixels while the next frame's game runs, instead of after it.
            Rlgl.DrawRenderBatchActive();
            GlFlush.Flush();
            if (overlapped)
            {
                swapDue = true;
                return;
            }

            framePending = true;
            if (!RenderSettings.FastPaths && gamePaused)
            {
                Present();
            }
        }

        private bool framePending;

        // With the game on its own thread: a drawn frame not swapped in yet, and when the window's events were last taken.
        private bool swapDue;
        private readonly System.Diagnostics.Stopwatch frameClock = System.Diagnostics.Stopwatch.StartNew();
        private double lastPoll = -1;
        private double lastSwap;

        /// <summary>
        /// Swaps in the frame drawn last (waiting for its pixels), without taking the window's events, which
        /// the game may be reading; then holds to the frame cap as the window's own end of frame does.
        /// </summary>
        private void SwapLastFrame()
        {
            if (!swapDue)
            {
                return;
            }

            swapDue = false;
            var swap = FramePhases.Start();
            Raylib.SwapScreenBuffer();
            FramePhases.Stop("SwapScreenBuffer (swap)", swap);
            if (appliedFps > 0)
            {
                var wait = lastSwap + (1.0 / appliedFps) - frameClock.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Raylib.WaitTime(wait);
                }
            }

            lastSwap = frameClock.Elapsed.TotalSeconds;
        }

        /// <summary>Swaps in the frame drawn last (waiting for its pixels), then polls the window's input.</summary>
        public void Present()
        {
            if (swapDue)
            {
                // The last frame of a run on the game thread: swapped in, and the window's events taken, as usual.
                swapDue = false;
                Raylib.EndDrawing();
                return;
            }

            if (!framePending)
            {
                return;
            }

            framePending = false;
            var swap = FramePhases.Start();
            Raylib.EndDrawing();
            FramePhases.Stop("EndDrawing (swap)", swap);
        }
    }
}
