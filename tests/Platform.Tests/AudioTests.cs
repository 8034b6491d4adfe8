/*
 * Checks audio sources against an engine that is stepped by hand, so play positions follow from
 * the number of frames run and not from a clock. Most tests take an engine, a spawned source and a
 * one-second clip from Scene, run some frames and compare the source's state. Thirty frames come
 * to half a second, which is where the expected positions come from. Results are also read from
 * the engine's event list and from RecordingBackend, which writes the calls it gets as text, in
 * order.
 */
namespace CutletDiner.Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it; the tests do so with a using variable. The
    /// clip is not yet set on the source.
    /// </summary>
    private static (Engine e, AudioSource source, AudioClip clip) Scene()
    {
        var e = TestEngine.Create();
        var go = TestEngine.With<AudioSource>("AppSound", out var source);
        e.Spawn(go);
        return (e, source, new AudioClip("Sounds/SE/fry", null, 1f));
    }

    [Fact]
    public void Play_starts_from_the_beginning_even_when_playing_and_a_clip_ends_by_itself()
    {
        var (e, s, clip) = Scene();
        using var _ = e;
        s.Clip = clip;
        s.Play();
        e.Run(30);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackTime, 3);

        s.Play();
        Assert.Equal(0f, s.PlaybackTime);
        // 59 frames reach about 0.983 s of the 1 s clip, so it still plays. Two more pass the end,
        // so rounding in the summed frame times cannot decide the result.
        e.Run(59);
        Assert.True(s.IsPlaying);
        e.Run(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.PlayCount);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_through_a_paused_game()
    {
        var (e, s, clip) = Scene();
        using var _ = e;
        s.Clip = clip;
        s.Loop = true;
        s.Play();
        // A time scale of 0 freezes game time, yet 90 frames still move the clip on by 1.5 s,
        // which wraps to 0.5 s.
        e.Time.TimeScale = 0;
        e.Run(90);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackTime, 3);
    }

    [Fact]
    public void Pause_and_resume_keep_the_position_and_stop_rewinds()
    {
        var (e, s, clip) = Scene();
        using var _ = e;
        s.Clip = clip;
        s.Play();
        e.Run(15);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // A full second of frames passes while paused, and the position stays at 15 / 60 = 0.25 s.
        e.Run(60);
        Assert.Equal(0.25f, s.PlaybackTime, 3);
        s.UnPause();
        e.Run(15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackTime, 3);

        s.Stop();
        Assert.Equal((false, false, 0f), (s.IsPlaying, s.IsPaused, s.PlaybackTime));
        // Resuming what was stopped does nothing.
        s.UnPause();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_layer_without_touching_the_playing_clip_and_everything_is_recorded()
    {
        var (e, s, clip) = Scene();
        using var _ = e;
        var tap = new AudioClip("Sounds/SE/tap", null, 0.1f);
        s.Clip = clip;
        s.Volume = 0.8f;
        s.Play();
        e.Run(6);
        s.PlayOneShot(tap, 0.5f);
        // The recorded volume is source volume times shot volume: 0.8 x 0.5 gives 0.4, and 0.8 x 2
        // = 1.6 is held at 1. The null clip after this is neither counted nor recorded.
        s.PlayOneShot(tap, 2f);
        s.PlayOneShot(null);
        Assert.Equal(2, s.OneShotCount);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.PlaybackTime, 3);
        s.Pause();
        s.UnPause();
        s.Stop();
        // The second Stop finds nothing playing and adds no event, so the list below ends with a
        // single Stop.
        s.Stop();

        var events = e.Audio.Events.Select(ev => (ev.Kind, ev.ObjectName, ev.ClipName, MathF.Round(ev.Volume, 2))).ToArray();
        Assert.Equal(
        [
            (AudioEventKind.Play, "AppSound", "fry", 0.8f),
            (AudioEventKind.OneShot, "AppSound", "tap", 0.4f),
            (AudioEventKind.OneShot, "AppSound", "tap", 1f),
            (AudioEventKind.Pause, "AppSound", "fry", 0.8f),
            (AudioEventKind.Resume, "AppSound", "fry", 0.8f),
            (AudioEventKind.Stop, "AppSound", "fry", 0.8f),
        ], events);
        Assert.Equal(0, e.Audio.Events[0].Frame);
        Assert.Equal(6, e.Audio.Events[1].Frame);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a clamp built on them alone
    /// could let it through. The source belongs to no engine here, so the setter has to work
    /// without one.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_into_zero_to_one(float set, float expected)
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
    }

    [Fact]
    public void A_source_added_at_run_time_with_autoplay_starts_before_its_first_frame()
    {
        var (e, _, clip) = Scene();
        using var __ = e;
        var go = e.CreateObject("Bgm");
        e.DontDestroyOnLoad(go);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        // Set after AddComponent has returned, so the decision to play has to be taken in the next
        // step and not when the component is added.
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        e.Step(TestEngine.Frame);
        Assert.True(s.IsPlaying);
        Assert.Contains(s, e.Audio.Sources);
    }

    [Fact]
    public void The_backend_hears_what_the_sources_do_and_a_removed_source_is_silenced()
    {
        var backend = new RecordingBackend();
        using var e = TestEngine.Create(o => o.AudioBackend = backend);
        var go = TestEngine.With<AudioSource>("Pot", out var s);
        e.Spawn(go);
        s.Clip = new AudioClip("Sounds/SE/fry", null, 3f);
        s.Loop = true;
        s.Play();
        s.Volume = 0.5f;
        e.Audio.MasterVolume = 0.25f;
        e.Audio.Muted = true;
        e.Destroy(go);
        e.Step(TestEngine.Frame);
        // The order is part of the check. Setting the clip makes no call, muting arrives as master
        // volume 0, and the stop comes from destroying the object while its looping clip still
        // plays.
        Assert.Equal(["loop True", "play fry", "volume 0.5", "master 0.25", "master 0", "stop"], backend.calls);
        Assert.Empty(e.Audio.Sources);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<string> calls = new();

        public void Play(AudioSource source) => calls.Add("play " + source.Clip?.Name);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => calls.Add("oneshot " + clip.Name);
        public void Stop(AudioSource source) => calls.Add("stop");
        public void Pause(AudioSource source) => calls.Add("pause");
        public void Resume(AudioSource source) => calls.Add("resume");
        /// <summary>
        /// The invariant culture keeps the decimal point, so the expected "volume 0.5" also matches
        /// on a machine that writes a decimal comma.
        /// </summary>
        public void SetVolume(AudioSource source, float volume) => calls.Add("volume " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void SetLoop(AudioSource source, bool loop) => calls.Add("loop " + loop);
        public void SetMasterVolume(float volume) => calls.Add("master " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void SetSuspended(bool suspended) => calls.Add("suspended " + suspended);
        public void Dispose() { }
    }
}
