using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;

namespace BattleSim.Platform.Rendering.Backend;

/// <summary>Connects the window to input and the interface: Raylib feeds the input service and the interface pass draws.</summary>
public static class UiBackend
{
    /// <summary>Called by the window host once its runtime exists; undone when that runtime shuts down.</summary>
    public static void Install(Runtime runtime)
    {
        InputService.Install(runtime, new RaylibInputSource()).SetScreenSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var pass = new UiRenderPass();
        RenderPasses.Register(pass);
        runtime.AddService(new Owner(pass));
    }

    /// <summary>Frees the pass's textures and fonts while the window still exists.</summary>
    private sealed class Owner : RuntimeService
    {
        private readonly UiRenderPass pass;

        public Owner(UiRenderPass pass) => this.pass = pass;

        protected internal override void Shutdown()
        {
            RenderPasses.Unregister(pass);
            pass.Unload();
        }
    }
}
