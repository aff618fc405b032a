/*
 * Tests the component that turns state names into animator calls, using a small controller built
 * in code. The helper puts the animator on a child model, runs a frame and only then calls Init on
 * the driver. Clips last one second and the timed tests use 0.1-second frames, so frame counts
 * translate directly into clip progress.
 */
using BattleSim.Game.battle;
using BattleSim.Platform.Animation;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;

namespace BattleSim.Game.Tests.battle;

public class AnimatorDriverTests
{
    private static NPCAnimator Body(HeadlessHost host)
    {
        var controller = new AnimatorController("body");
        foreach (var name in new[] { "Idle", "Chase", "Walk", "Damage", "Death" })
        {
            // Damage and Death play once while the others loop, and only Death holds its last
            // pose; the trigger test depends on both.
            controller.AddState(name, AnimationClip.Still(name, 1f, loop: name is not ("Damage" or "Death")), holdLastPose: name == "Death");
        }

        controller.AddTrigger("Damage").AddTrigger("Death");
        var go = new GameObject("unit");
        var model = new GameObject("model", go.Transform);
        model.AddComponent<Animator>().Controller = controller;
        var driver = go.AddComponent<NPCAnimator>();
        host.RunFrames(1);
        driver.Init();
        return driver;
    }

    [Fact]
    public void AStateAlreadyPlayingIsNotRestarted()
    {
        var host = new HeadlessHost(0.1f);
        var d = Body(host);
        d.UpdateAnimator(d.ChaseState);
        host.RunFrames(3);
        var t = d.Anim!.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Three frames have brought the clip to about 0.3, so a restart would show as a fall back
        // to zero.
        d.UpdateAnimator("Chase");
        Assert.Equal("Chase", d.Anim.CurrentStateName);
        Assert.Equal(t, d.Anim.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(t > 0.2f);
    }

    [Fact]
    public void DamageAndDeathAreTriggersByTheirLiteralNames()
    {
        var host = new HeadlessHost(0.1f);
        var d = Body(host);
        d.UpdateAnimator("Walk");
        d.UpdateAnimator("Damage");
        Assert.Equal("Damage", d.Anim!.CurrentStateName);
        // Fifteen frames are 1.5 seconds, enough for the one-second Damage clip to end and hand
        // back to Walk.
        host.RunFrames(15);
        Assert.Equal("Walk", d.Anim.CurrentStateName); // the trigger returns

        // Renaming the driver's state does not change which names fire triggers.
        d.DeathState = "Fall";
        d.UpdateAnimator("Death");
        host.RunFrames(15);
        Assert.Equal("Death", d.Anim.CurrentStateName);
        d.ChangeSpeed(2f);
        Assert.Equal(2f, d.Anim.Speed);
    }

    [Fact]
    public void WithoutAControllerNothingHappens()
    {
        _ = new HeadlessHost();
        var d = new GameObject("u").AddComponent<NPCAnimator>();
        // No Animator exists below this object, so Anim stays null and the later calls must do
        // nothing.
        d.Init();
        d.UpdateAnimator("Chase");
        d.ChangeSpeed(3f);
        Assert.Null(d.Anim);
    }
}
