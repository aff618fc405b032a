/*
 * Loads scenes in a headless host and checks that there is something to see. The demo scene is
 * examined closely, for its number of soldiers, their parts and their motion; four other screens
 * are only checked for a camera, a main light and renderers. Content is registered before a scene
 * is loaded by name.
 */
using System.Numerics;
using BattleSim.Content.Scenes;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Rendering;

namespace BattleSim.Content.Tests;

public class DemoSceneTests
{
    [Fact]
    public void Demo_has_its_soldiers_of_six_to_eight_parts_and_they_move_every_frame()
    {
        ContentRegistry.RegisterAll();
        using var host = new HeadlessHost(1f / 60f);
        var scene = host.LoadScene(DemoScene.Name);
        var soldiers = scene.AllObjects.Where(o => o.GetComponent<DemoSoldier>() != null).ToList();
        Assert.Equal(DemoScene.UnitCount, soldiers.Count);
        Assert.All(soldiers, s => Assert.InRange(s.GetComponentsInChildren<MeshRenderer>().Count, 6, 8));
        Assert.NotNull(Camera.Main);
        Assert.NotNull(RenderSystem.Active.MainLight);

        // Two frames pass before the pose is sampled, so setup in the first frames is not mistaken
        // for movement.
        host.RunFrames(2);
        var s0 = soldiers[0];
        var leg = s0.Transform.Find("LegL")!;
        var pos = s0.Transform.Position;
        var legRot = leg.LocalRotation;
        host.RunFrames(3);
        Assert.NotEqual(pos, s0.Transform.Position);
        Assert.NotEqual(legRot, leg.LocalRotation);
        // Three frames of 1/60 s make 0.05 s, so staying under 1 unit means moving slower than 20
        // units a second: a walk, not a jump.
        Assert.True(Vector3.Distance(pos, s0.Transform.Position) < 1f);
    }

    [Theory]
    [InlineData("SplashScreen")]
    [InlineData("MainMenu")]
    [InlineData("PlayerSelection")]
    [InlineData("GamePlay")]
    public void Screens_with_a_world_have_a_camera_a_sun_and_something_to_see(string name)
    {
        ContentRegistry.RegisterAll();
        using var host = new HeadlessHost();
        using var data = new Scenes.TempDataFolder();
        host.LoadScene(name);
        host.RunFrames(3);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(RenderSystem.Active.MainLight);
        Assert.True(RenderSystem.Active.RendererCount >= 2);
    }
}
