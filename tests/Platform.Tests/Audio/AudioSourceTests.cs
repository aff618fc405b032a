/*
 * Exercises sound sources and the mixer behind them on a headless host with no audio device. Some
 * tests run frames of 0.02 s and watch when sounds end, pause or get removed; others call Mix
 * directly and read the resulting samples. Clips hold one constant level, so an expected output
 * sample is just level times gain, whatever place in the buffer is read. Each test makes a new
 * host and scene before its sources, then reads the mixer through AudioMixer.Current.
 */
using System.Numerics;
using BattleSim.Platform.Audio;
using BattleSim.Platform.Hosting;
using BattleSim.Platform.Objects;
using BattleSim.Platform.Timing;

namespace BattleSim.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times the output rate, with any fraction cut off.
    /// </summary>
    private static AudioClip Constant(float level, float seconds) =>
        new("dc", Enumerable.Repeat(level, (int)(seconds * AudioMixer.OutputSampleRate)).ToArray());

    private static AudioSource NewSource(string name = "Speaker")
    {
        var go = new GameObject(name);
        return go.AddComponent<AudioSource>();
    }

    [Fact]
    public void Without_a_device_sources_play_silently_in_real_time_and_one_shots_end()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        Assert.False(AudioMixer.Current.HasDevice);
        var music = NewSource("Music");
        music.Clip = Constant(0.1f, 0.3f);
        music.Loop = true;
        music.Play();
        var sfx = NewSource("Sfx");
        sfx.PlayOneShot(Constant(0.1f, 0.5f));
        Assert.True(sfx.IsPlaying);

        // Game time frozen: sound goes on in real time.
        Time.TimeScale = 0f;
        // 24 frames make 0.48 s, just short of the 0.5 s one-shot; the next three reach 0.54 s and
        // end it.
        host.RunFrames(24);
        Assert.True(sfx.IsPlaying);
        host.RunFrames(3);
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);
        // After 0.54 s the 0.3 s loop has gone round once and stands near 0.24 s, so the reported
        // time must wrap and not keep growing.
        Assert.InRange(music.Time, 0f, 0.3f);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void Playing_counts_one_shots_and_pitch_sets_their_length()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var engine = NewSource();
        var clip = Constant(0.1f, 1f);
        // At pitch 2 the 1 s clip lasts 0.5 s. The ten frames below use up 0.2 s, or 0.4 s of the
        // clip, so the source is still playing when the guard asks.
        engine.Pitch = 2f;
        engine.PlayOneShot(clip);
        host.RunFrames(10);

        // As an engine sound does: start it only when nothing plays, so calls do not stack.
        if (!engine.IsPlaying)
        {
            engine.PlayOneShot(clip);
        }

        Assert.Equal(1, AudioMixer.Current.VoiceCount);
        host.RunFrames(16); // 0.52 s at double speed: past the 1 s clip
        Assert.False(engine.IsPlaying);

        // Unguarded calls do stack: each one-shot gets its own voice, and one Stop ends them both.
        engine.PlayOneShot(clip);
        engine.PlayOneShot(clip);
        Assert.Equal(2, AudioMixer.Current.VoiceCount);
        engine.Stop();
        Assert.False(engine.IsPlaying);
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void Global_pause_holds_every_sound_and_hiding_a_source_stops_it()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        var a = NewSource("A");
        var menu = NewSource("Menu");
        menu.IgnoreListenerPause = true;
        var clip = Constant(0.1f, 0.2f);
        a.PlayOneShot(clip);
        menu.PlayOneShot(clip);

        AudioListener.Pause = true;
        // 50 frames are 1 s, five times the clip's length. The menu sound runs out, while the held
        // one is still playing and ends only in the 0.24 s after the pause is lifted.
        host.RunFrames(50);
        Assert.True(a.IsPlaying);
        Assert.False(menu.IsPlaying);
        AudioListener.Pause = false;
        host.RunFrames(12);
        Assert.False(a.IsPlaying);

        var music = NewSource("Music");
        music.Clip = clip;
        music.Loop = true;
        // The source is already awake here, so this flag takes effect when the object is shown
        // again below.
        music.PlayOnAwake = true;
        music.GameObject.SetActive(false);
        music.Play(); // hidden: nothing
        Assert.False(music.IsPlaying);
        music.GameObject.SetActive(true);
        Assert.True(music.IsPlaying);
        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.Equal(0, AudioMixer.Current.VoiceCount);
    }

    [Fact]
    public void A_clip_played_at_a_point_cleans_up_after_itself()
    {
        using var host = new HeadlessHost(0.02f);
        host.NewScene();
        AudioSource.PlayClipAtPoint(Constant(0.1f, 0.1f), new Vector3(3, 0, 0));
        var temp = GameObject.Find("One shot audio");
        Assert.NotNull(temp);
        // Eight frames are 0.16 s, enough for the 0.1 s clip to end and its temporary object to be
        // destroyed. The reference was taken earlier because the check needs the object after it
        // is gone.
        host.RunFrames(8);
        Assert.True(temp!.IsDestroyed);
    }

    [Fact]
    public void The_mixer_sums_voices_with_volume_distance_and_side()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var mixer = AudioMixer.Current;
        var ears = new GameObject("Camera");
        ears.AddComponent<AudioListener>();
        // Room for 64 stereo frames, left and right interleaved: even indices are left, odd ones
        // right.
        var buffer = new float[2 * 64];

        var a = NewSource("A");
        var b = NewSource("B");
        a.PlayOneShot(Constant(0.25f, 1f));
        b.Volume = 0.5f;
        b.PlayOneShot(Constant(0.5f, 1f));
        // 0.25 at full volume plus 0.5 at half volume gives 0.5, the same on both sides because
        // neither source has been made spatial.
        mixer.Mix(buffer);
        Assert.Equal(0.5f, buffer[10], 4);
        Assert.Equal(0.5f, buffer[11], 4);
        a.Stop();
        b.Stop();

        // Fully 3D, ten units to the right with full volume up to one: a tenth, right side only.
        var right = NewSource("Right");
        right.Transform.Position = new Vector3(10, 0, 0);
        right.SpatialBlend = 1f;
        right.PlayOneShot(Constant(0.25f, 1f));
        mixer.Mix(buffer);
        Assert.Equal(0f, buffer[20], 4);
        Assert.Equal(0.025f, buffer[21], 4);

        // Half spatial: half way between plain stereo and the 3D gains.
        right.Stop();
        right.SpatialBlend = 0.5f;
        right.PlayOneShot(Constant(0.25f, 1f));
        mixer.Mix(buffer);
        // The plain share is 0.125 on each side. The 3D share adds nothing on the left and half of
        // 0.025 on the right, giving 0.125 and 0.1375.
        Assert.Equal(0.125f, buffer[20], 4);
        Assert.Equal(0.1375f, buffer[21], 4);
        right.Stop();

        // Loud sums are clamped, not wrapped.
        for (var i = 0; i < 6; i++)
        {
            // Six voices of 0.5 sum to 3, well above the limit of 1.
            NewSource().PlayOneShot(Constant(0.5f, 1f));
        }

        mixer.Mix(buffer);
        Assert.Equal(1f, buffer[30]);
        // Silences everything made so far, so that the group check below hears only its own voice.
        foreach (var s in GameObject.FindObjectsOfType<AudioSource>())
        {
            s.Stop();
        }

        // A group's volume and mute apply to every source sent to it.
        var effects = new AudioGroup("Effects") { Volume = 0.5f };
        var grouped = NewSource();
        grouped.OutputGroup = effects;
        grouped.PlayOneShot(Constant(0.5f, 1f));
        mixer.Mix(buffer);
        Assert.Equal(0.25f, buffer[40], 4);
        // Muting reaches a voice that is already playing and silences it without ending it, hence
        // the IsPlaying check.
        effects.Mute = true;
        mixer.Mix(buffer);
        Assert.Equal(0f, buffer[40]);
        Assert.True(grouped.IsPlaying);
    }

    [Fact]
    public void Beyond_the_voice_limit_the_quietest_voices_go_unheard_but_keep_time()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var mixer = AudioMixer.Current;
        var clip = Constant(0.01f, 1f);
        var quiet = new List<AudioSource>();
        for (var i = 0; i < AudioMixer.MaxAudibleVoices + 2; i++)
        {
            var s = NewSource();
            s.Clip = clip;
            // The last two sources get half volume, which makes them the ones to drop once the
            // limit is passed.
            s.Volume = i < AudioMixer.MaxAudibleVoices ? 1f : 0.5f;
            s.Play();
            if (s.Volume < 1f)
            {
                quiet.Add(s);
            }
        }

        var buffer = new float[2 * 32];
        mixer.Mix(buffer);
        // Only the full-volume voices add up; a half-volume voice let through would add another
        // 0.005.
        Assert.Equal(AudioMixer.MaxAudibleVoices * 0.01f, buffer[0], 4);
        // Mixing 32 frames must move an unheard voice on by 32 samples' time, just as if it had
        // been heard.
        Assert.All(quiet, s => Assert.Equal(32f / AudioMixer.OutputSampleRate, s.Time, 6));
    }

    [Fact]
    public void Warm_one_shots_and_mixing_allocate_nothing()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var mixer = AudioMixer.Current;
        new GameObject("Ears").AddComponent<AudioListener>();
        var clip = Constant(0.1f, 0.01f);
        var sources = Enumerable.Range(0, 8).Select(_ => NewSource()).ToArray();
        foreach (var s in sources)
        {
            // Fully spatial sources make the measured rounds cover the 3D gain work as well.
            s.SpatialBlend = 1f;
            s.PlayOneShot(clip);
        }

        var buffer = new float[2 * 512];
        // A warm-up round: first-use allocations happen here, and advancing a whole second
        // outlasts the 0.01 s clip, so measuring starts with no voice playing.
        mixer.Mix(buffer);
        mixer.Advance(1.0);

        // The runtime does one-time work of its own on this thread (method tiering, lazy statics), at
        // times that shift with the machine's load: the steady state is the quietest of a few passes.
        var allocated = long.MaxValue;
        // Stops at the first pass that allocates nothing, and fails only if all five allocate.
        for (var pass = 0; pass < 5 && allocated != 0; pass++)
        {
            // This counter covers the current thread only, so allocations on other threads do not
            // disturb the result.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var round = 0; round < 100; round++)
            {
                foreach (var s in sources)
                {
                    s.PlayOneShot(clip);
                }

                mixer.Mix(buffer);
                // 0.02 s is longer than the clip, so voices end in every round instead of piling
                // up over the hundred.
                mixer.Advance(0.02);
            }

            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(0, mixer.VoiceCount);
    }
}
