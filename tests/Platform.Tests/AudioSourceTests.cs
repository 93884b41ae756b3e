/*
 * Checks audio sources and the mixer without making a sound, by reading engine state and what
 * reaches the device. Source tests run on a headless host at 60 steps a second, so a step count
 * divided by 60 is the playing time expected of a source at normal pitch. Mixer tests work partly
 * on a bare mixer and partly on an engine whose audio device is replaced by RecordingAudio,
 * plugged in through Platform. That device remembers the latest values sent for each voice, or
 * throws on demand.
 */
namespace Trilane.Platform.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero; only their number matters, since it sets the clip's length in
    /// seconds.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone") => new(name, new float[(int)(seconds * AudioClip.SampleRate)]);

    private static AudioSource NewSource(AudioClip? clip, bool loop = false)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        // Turning this off after AddComponent is still in time, because a source without a clip
        // waits for the first frame before starting itself.
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void Play_tracks_time_until_the_clip_ends_and_frees_the_voice()
    {
        using var host = new HeadlessHost();
        var s = NewSource(Clip(1f));
        s.Play();
        host.Step(30);
        Assert.True(s.IsPlaying);
        // 30 steps are 0.5 s; the tolerance of 0.02 s allows for about one frame.
        Assert.Equal(0.5f, s.Time, 0.02f);
        // 61 steps in all, one more than the clip's 60, so rounding in the summed frame times
        // cannot leave it just short of its end.
        host.Step(31);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        // Asks the device itself, so a voice the engine forgot to stop would show up here.
        Assert.Equal(0, ((SilentAudioBackend)host.Backend.Audio).LiveVoiceCount);
    }

    [Fact]
    public void Looping_wraps_time_and_pitch_scales_it()
    {
        using var host = new HeadlessHost();
        var loop = NewSource(Clip(0.5f), loop: true);
        var fast = NewSource(Clip(1f));
        fast.Pitch = 2f;
        loop.Play(); fast.Play();
        host.Step(45);                                  // 0.75 s
        Assert.True(loop.IsPlaying);
        // 0.75 s into a 0.5 s loop is 0.25 s into its second pass.
        Assert.Equal(0.25f, loop.Time, 0.02f);
        Assert.False(fast.IsPlaying);                   // a 1 s clip at double speed ended at 0.5 s
    }

    [Fact]
    public void Pause_holds_the_place_and_unpause_resumes_from_it()
    {
        using var host = new HeadlessHost();
        var s = NewSource(Clip(1f));
        s.Play();
        host.Step(12);
        s.Pause();
        var held = s.Time;
        // Two seconds, twice the clip's length: if time ran on during the pause, the clip would be
        // over.
        host.Step(120);
        Assert.False(s.IsPlaying);
        Assert.Equal(held, s.Time);
        s.UnPause();
        host.Step(12);
        Assert.True(s.IsPlaying);
        // 12 steps add 0.2 s to the held place.
        Assert.Equal(held + 0.2f, s.Time, 0.02f);

        // Losing focus holds every voice too, and regaining it carries on.
        held = s.Time;
        host.SetFocus(false);
        host.Step(30);
        // Exact equality is meant: no time at all may pass for a source while focus is lost.
        Assert.Equal(held, s.Time);
        host.SetFocus(true);
        host.Step(6);
        Assert.Equal(held + 0.1f, s.Time, 0.02f);
    }

    [Fact]
    public void One_shots_overlap_the_main_clip_and_each_other_and_Stop_ends_all()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Audio;
        var s = NewSource(Clip(2f));
        var blip = Clip(0.2f, "blip");
        s.Play();
        s.PlayOneShot(blip);
        s.PlayOneShot(blip, 0.5f);
        // One voice for the main clip and one for each one-shot, even though both one-shots share
        // a clip.
        Assert.Equal(3, audio.VoiceCount);
        host.Step(18);                                  // 0.3 s: both one-shots over
        Assert.Equal(1, audio.VoiceCount);
        Assert.True(s.IsPlaying);
        // The source's time follows the main clip and is not disturbed by one-shots starting or
        // ending.
        Assert.Equal(0.3f, s.Time, 0.02f);

        s.PlayOneShot(blip);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Stop frees the voices at once, without waiting for a frame.
        Assert.Equal(0, audio.VoiceCount);

        // A one-shot alone counts as playing, and Play restarts the main clip from 0.
        var solo = NewSource(null);
        solo.PlayOneShot(blip);
        Assert.True(solo.IsPlaying);
        s.Play(); host.Step(6); s.Play();
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_it_and_inactive_sources_refuse_to_play()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var a = NewSource(Clip(1f));
        var b = NewSource(Clip(1f));
        a.Play(); b.Play();
        host.Step();
        a.SceneObject.SetActive(false);
        EngineObject.Destroy(b.SceneObject);
        // The step gives both the deactivation and the destruction a frame to take effect before
        // the voices are counted.
        host.Step();
        Assert.False(a.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.VoiceCount);

        // The object is still inactive, so both calls are refused with a warning instead of an
        // exception.
        a.Play();
        a.PlayOneShot(Clip(0.1f));
        Assert.False(a.IsPlaying);
        Assert.Contains(cap.At(LogLevel.Warning), m => m.Contains("inactive"));
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_frame_and_again_on_each_reactivation()
    {
        using var host = new HeadlessHost();
        var s = new SceneObject("music").AddComponent<AudioSource>();
        s.Clip = Clip(3f);
        Assert.False(s.IsPlaying);                      // clip assigned after OnEnable: waits for the first frame
        host.Step();
        Assert.True(s.IsPlaying);
        // One second into a 3 s clip, so a time of 0 after reactivation proves a restart and not a
        // resume.
        host.Step(60);
        s.SceneObject.SetActive(false);
        s.SceneObject.SetActive(true);
        // No step is needed this time, because the clip is already assigned when the object is
        // enabled.
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Past_the_voice_limit_old_one_shots_make_room_and_main_clips_are_dropped_with_one_warning()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var audio = host.Engine.Audio;
        var s = NewSource(Clip(5f));
        s.Play();
        // The main clip leaves room for MaxVoices - 1 one-shots; each of the 11 after that has to
        // push out an earlier one.
        for (int i = 0; i < AudioSystem.MaxVoices + 10; i++) s.PlayOneShot(Clip(1f));
        Assert.Equal(AudioSystem.MaxVoices, audio.VoiceCount);
        Assert.True(s.IsPlaying);                                // the main clip was never the one to go
        host.Step(30);
        Assert.Equal(0.5f, s.Time, 0.02f);
        // Frees the source's voices, so the second half starts with none in use.
        s.Stop();

        var mains = Enumerable.Range(0, AudioSystem.MaxVoices + 3).Select(_ => NewSource(Clip(5f))).ToList();
        // Here no one-shots are left to give way, so the last three sources get no voice and those
        // already playing keep theirs.
        foreach (var m in mains) m.Play();
        Assert.Equal(AudioSystem.MaxVoices, audio.VoiceCount);
        Assert.False(mains[^1].IsPlaying);
        Assert.True(mains[0].IsPlaying);
        // Covers the whole test: making room for one-shots logs nothing, and three refused main
        // clips share a single warning.
        Assert.Single(cap.At(LogLevel.Warning));
    }

    [Fact]
    public void Missing_clip_is_logged_not_thrown()
    {
        using var host = new HeadlessHost();
        using var cap = Log.Capture();
        var s = NewSource(null);
        s.Play();
        s.PlayOneShot(null);
        host.Step();
        Assert.False(s.IsPlaying);
        // One warning for each of the two calls; the step afterwards adds none.
        Assert.Equal(2, cap.At(LogLevel.Warning).Count());
    }
}

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 dB gives 0.1. The scale has a floor: -79.9 dB still gives a tiny
    /// gain, while -80 dB and below give exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_map_to_gain(float db, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToGain(db), 1e-4f);
        // The way back is checked only for gains above 0, since every level at or below the floor
        // maps to the same 0.
        if (gain > 0f) Assert.Equal(db, AudioMixer.GainToDb(gain), 0.01f);
    }

    [Fact]
    public void Exposed_parameters_set_group_volumes_that_multiply_down_the_tree()
    {
        using var cap = Log.Capture();
        var m = AudioMixer.CreateDefault();
        var music = m.FindGroup("Music")!;
        Assert.True(m.SetFloat("musicVol", -6.0206f));
        Assert.True(m.SetFloat("masterVol", -6.0206f));
        // -6.0206 dB is a gain of 0.5, applied once by the group and once by the master: 0.5 * 0.5
        // = 0.25.
        Assert.Equal(0.25f, music.EffectiveGain, 1e-4f);
        // Dividing by the master's gain leaves the group's own, which is still 1: changing the
        // music volume did not touch its sibling.
        Assert.Equal(1f, m.FindGroup("SFX")!.EffectiveGain / m.Master.EffectiveGain, 1e-4f);
        Assert.True(m.GetFloat("musicVol", out var db));
        Assert.Equal(-6.0206f, db, 1e-4f);

        Assert.False(m.SetFloat("nope", 0f));
        Assert.False(m.GetFloat("nope", out _));
        Assert.False(m.SetFloat("sfxVol", float.NaN));
        // Three calls above are refused but only two warnings appear, so one refusal just returns
        // false.
        Assert.Equal(2, cap.At(LogLevel.Warning).Count());

        var custom = new AudioMixer();
        var ui = custom.AddGroup("UI", exposedParameter: "uiVol");
        var clicks = custom.AddGroup("Clicks", ui);
        // Clicks has no parameter of its own; it falls silent because its parent does.
        custom.SetFloat("uiVol", -80f);
        Assert.Equal(0f, clicks.EffectiveGain);
    }

    /// <summary>Records what the audio system asks of the device.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Holds only the latest values for each voice, as every update overwrites the entry.
        /// </summary>
        public readonly Dictionary<int, (float volume, float pitch, bool paused)> Last = new();
        public readonly List<int> Stopped = new();
        public bool Throw;
        private int _next;
        public bool IsAvailable => true;
        public void Preload(AudioClip clip) { if (Throw) throw new InvalidOperationException("upload"); }
        /// <summary>
        /// Numbers voices from 1, which is why tests find their first voice at Last[1].
        /// </summary>
        public int StartVoice(AudioClip clip, bool loop, float volume, float pitch) { if (Throw) throw new InvalidOperationException("start"); Last[++_next] = (volume, pitch, false); return _next; }
        public void UpdateVoice(int voice, float volume, float pitch, bool paused) { if (Throw) throw new InvalidOperationException("update"); Last[voice] = (volume, pitch, paused); }
        public void StopVoice(int voice) { if (Throw) throw new InvalidOperationException("stop"); Stopped.Add(voice); }
        public void EndFrame() { if (Throw) throw new InvalidOperationException("frame"); }
        public void Dispose() { }
    }

    /// <summary>
    /// Swaps in the given audio device and takes the window, input and renderer from a headless
    /// backend.
    /// </summary>
    private sealed class Platform(RecordingAudio audio) : IPlatformBackend
    {
        private readonly HeadlessBackend _inner = new();
        public bool IsHeadless => true;
        public IWindowBackend Window => _inner.Window;
        public IInputBackend Input => _inner.Input;
        public IRenderBackend Renderer => _inner.Renderer;
        public IAudioBackend Audio => audio;
        public void Dispose() { }
    }

    [Fact]
    public void Each_frame_pushes_source_volume_times_group_gain_and_pause_to_the_device()
    {
        var device = new RecordingAudio();
        using var engine = new Engine(new Platform(device));
        var mixer = engine.Audio.Mixer;
        var s = new SceneObject("music").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = new AudioClip("loop", new float[AudioClip.SampleRate]);
        s.Loop = true;
        s.Volume = 0.5f;
        s.Pitch = 1.5f;
        s.Output = mixer.FindGroup("Music");
        s.Play();
        engine.RunFrame(1f / 60f);
        // Volume 0.5 times a group gain of 1; pitch is passed through unchanged.
        Assert.Equal((0.5f, 1.5f, false), device.Last[1]);

        mixer.SetFloat("musicVol", -80f);
        // A mixer change reaches the device with the next frame's push, so each check runs a frame
        // first.
        engine.RunFrame(1f / 60f);
        Assert.Equal(0f, device.Last[1].volume);

        mixer.SetFloat("musicVol", -6.0206f);
        s.Pause();
        engine.RunFrame(1f / 60f);
        // 0.5 * 0.5 = 0.25, rounded because -6.0206 dB is only close to one half. The pause goes
        // out in the same push as the volume.
        Assert.Equal((0.25f, 1.5f, true), (MathF.Round(device.Last[1].volume, 4), device.Last[1].pitch, device.Last[1].paused));

        s.Stop();
        // Stop goes to the device directly; no frame is run in between.
        Assert.Equal([1], device.Stopped);
    }

    [Fact]
    public void A_failing_device_is_logged_and_the_sources_keep_their_state()
    {
        // The device throws from the start, so preloading, starting a voice and every frame's push
        // fail in turn.
        var device = new RecordingAudio { Throw = true };
        using var engine = new Engine(new Platform(device));
        using var cap = Log.Capture();
        var s = new SceneObject("s").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = new AudioClip("c", new float[AudioClip.SampleRate]);
        engine.Audio.Preload([s.Clip]);
        s.Play();
        for (int i = 0; i < 30; i++) engine.RunFrame(1f / 60f);
        Assert.True(s.IsPlaying);
        // 30 frames still add up to 0.5 s, so a source's time does not depend on the device
        // answering.
        Assert.Equal(0.5f, s.Time, 0.02f);
        Assert.NotEmpty(cap.At(LogLevel.Error));
    }

    [Fact]
    public void Headless_engines_say_once_that_they_run_silent()
    {
        // Opened before the host is created, so a message logged during construction is caught as
        // well.
        using var cap = Log.Capture();
        using var host = new HeadlessHost();
        host.Step(10);
        Assert.Equal(1, cap.Count("Audio device unavailable; running silent"));
    }
}
