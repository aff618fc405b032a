/*
 * Measures the widget demo in a headless host in two separate phases: running frames, then
 * building the draw list. A virtual pointer stands in for the mouse, and an unmeasured warm-up
 * comes before both phases. Time and allocated bytes are averaged over the same number of rounds,
 * and the times are also shown as a share of a 60 fps frame.
 */
using System.Diagnostics;
using BattleSim.Content;
using BattleSim.Content.Scenes;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Input;
using BattleSim.Platform.UI;

namespace BattleSim.Bench;

/// <summary>Cost of the interface per frame on the widget demo: pointer routing and the draw list, against a 60 fps frame.</summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        ContentRegistry.RegisterAll();
        var host = new HeadlessHost(1f / 60f);
        var input = new VirtualInputSource();
        InputService.Install(host.Runtime, input);
        host.LoadScene(WidgetDemoScene.Name);
        var list = new UiDrawList();
        // The centre of the 1920 by 1080 area that the draw list is built for.
        input.PointerPosition = new System.Numerics.Vector2(960f, 540f);
        // Two seconds of demo time, run so that JIT compilation and early growth of the reused
        // list stay out of the figures.
        for (var i = 0; i < 120; i++)
        {
            host.RunFrames(1);
            UiRenderer.Build(list, 1920, 1080);
        }

        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            host.RunFrames(1);
        }

        var frameMs = sw.Elapsed.TotalMilliseconds / frames;
        // Closes the frame phase and opens the build phase. The counter covers this thread only.
        var alloc1 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // No frames run here, so each build works on the same interface state.
        for (var i = 0; i < frames; i++)
        {
            UiRenderer.Build(list, 1920, 1080);
        }

        var buildMs = sw.Elapsed.TotalMilliseconds / frames;
        var alloc2 = GC.GetAllocatedBytesForCurrentThread();
        // About 16.67 ms, so a 0.5 ms phase prints as roughly 3 percent.
        const double budget = 1000.0 / 60.0;
        Console.WriteLine($"widget demo: {list.Vertices.Count / 3} triangles, {list.Glyphs.Count} glyphs, {list.Commands.Count} draw runs");
        Console.WriteLine($"frame (input routing + demo updates): {frameMs:0.000} ms = {frameMs / budget:P1} of a 60 fps frame, {(alloc1 - alloc0) / frames} bytes allocated per frame");
        Console.WriteLine($"draw list build: {buildMs:0.000} ms = {buildMs / budget:P1} of a 60 fps frame, {(alloc2 - alloc1) / frames} bytes allocated per build");
        return 0;
    }
}
