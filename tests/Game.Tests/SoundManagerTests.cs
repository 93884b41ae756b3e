/*
 * Checks how a SoundManager plays, stops, pauses and mutes sounds by name, on a headless host with
 * silent clips. Manager sets up the component on an inactive object and then switches it on, after
 * which a test calls it by sound name and reads the AudioSource of each entry or the engine's
 * mixer through Db. The button hooks are static: the constructor fills them with recorders that
 * write to _images, and Dispose empties them. xUnit makes a new instance for each case, so the
 * host and the recorded list start fresh.
 */
using Trilane.Platform;

namespace Trilane.Game.Tests;

/// <summary>Named sounds on a manager with small silent clips; the settings buttons are recorded through the hooks.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 5 });
    private readonly List<string> _images = new();

    public SoundManagerTests()
    {
        SoundManager.ButtonImages.SetMusicImage = on => _images.Add("music " + (on ? "on" : "off"));
        SoundManager.ButtonImages.SetSfxImage = on => _images.Add("sfx " + (on ? "on" : "off"));
    }

    public void Dispose()
    {
        // Static hooks outlive the test object; left in place they would go on writing to this
        // instance's list during other tests.
        SoundManager.ButtonImages.SetMusicImage = null;
        SoundManager.ButtonImages.SetSfxImage = null;
        _host.Dispose();
    }

    /// <summary>
    /// A new float array holds zeros, which is silence. Only the length matters here, since it
    /// decides when a sound runs out.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[Synth.Samples(seconds)]);

    private static SoundManager.Sound Entry(string name, AudioClip clip, bool music = false, bool loop = false, float volume = 1f) =>
        new() { Name = name, Clip = clip, isMusic = music, Loop = loop, Volume = volume };

    // Built while switched off, as a scene's content is, so the list is in place when the manager wakes.
    private SoundManager Manager(bool isTiming, params SoundManager.Sound[] sounds)
    {
        var o = new SceneObject("Sound Manager");
        o.SetActive(false);
        var m = o.AddComponent<SoundManager>();
        m.isTiming = isTiming;
        m.sounds = sounds;
        o.SetActive(true);
        // One step after waking lets the start-up work finish before a test looks at the sources.
        _host.Step();
        return m;
    }

    private static AudioMixer Mixer => Engine.Current.Audio.Mixer;

    /// <summary>
    /// Asserts that the mixer knows the parameter, so that a wrong name fails here and its default
    /// value is not taken for a level.
    /// </summary>
    private static float Db(string parameter) { Assert.True(Mixer.GetFloat(parameter, out var db)); return db; }

    [Fact]
    public void Every_entry_gets_its_own_source_routed_to_its_group_and_only_looping_music_starts_by_itself()
    {
        var m = Manager(true,
            Entry("music", Clip("music", 5f), music: true, loop: true, volume: 0.5f),
            Entry("jingle", Clip("jingle"), music: true),
            Entry("plugIn", Clip("plugIn")));

        var sources = m.SceneObject.GetComponents<AudioSource>();
        Assert.Equal(3, sources.Length);
        // Compares element by element: source number i on the object belongs to entry number i of
        // the list.
        Assert.Equal(sources, m.sounds.Select(s => s.source));
        Assert.Same(Mixer.FindGroup("Music"), m.sounds[0].source!.Output);
        // isMusic alone picks the group. The jingle does not loop and still goes to Music, but it
        // needs both flags to start by itself and so stays silent.
        Assert.Same(Mixer.FindGroup("Music"), m.sounds[1].source!.Output);
        Assert.Same(Mixer.FindGroup("SFX"), m.sounds[2].source!.Output);
        Assert.Equal(0.5f, m.sounds[0].source!.Volume);

        Assert.True(m.sounds[0].source!.IsPlaying);
        Assert.True(m.sounds[0].source!.Loop);
        Assert.False(m.sounds[1].source!.IsPlaying);
        Assert.False(m.sounds[2].source!.IsPlaying);
        // Six seconds outlast the five-second clip, so a source that is still playing must have
        // looped.
        _host.StepSeconds(6f);
        Assert.True(m.sounds[0].source!.IsPlaying);
    }

    [Fact]
    public void With_two_entries_of_one_name_only_the_first_is_ever_used()
    {
        var m = Manager(true, Entry("pop", Clip("first")), Entry("pop", Clip("second")));
        var first = m.sounds[0].source!;
        var second = m.sounds[1].source!;

        Assert.Same(first, m.Play("pop"));
        // The volume of 0.3 lands on the first entry's source; the second keeps its 1, as read
        // below.
        Assert.Same(first, m.Play("pop", 0.3f));
        m.PlayOne("pop");
        Assert.True(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.Equal(1f, second.Volume);
        m.Stop("pop");
        Assert.False(first.IsPlaying);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("PlayVolume")]
    [InlineData("PlayOne")]
    [InlineData("Stop")]
    [InlineData("Pause")]
    [InlineData("UnPause")]
    public void An_unknown_name_logs_the_line_and_touches_nothing(string operation)
    {
        var m = Manager(true, Entry("plugIn", Clip("plugIn")), Entry("PlugOut", Clip("PlugOut")));
        // The names differ from plugout in more than case or only in case, so PlugOut must not
        // match. The sound already playing would show a Stop or Pause that hit the wrong source.
        var playing = m.Play("plugIn")!;
        using var cap = Log.Capture();

        // Only the two Play forms return a source. The other operations leave this null, so one
        // assert serves all six.
        AudioSource? result = null;
        switch (operation)
        {
            case "Play": result = m.Play("plugout"); break;
            case "PlayVolume": result = m.Play("plugout", 0.1f); break;
            case "PlayOne": m.PlayOne("plugout"); break;
            case "Stop": m.Stop("plugout"); break;
            case "Pause": m.Pause("plugout"); break;
            case "UnPause": m.UnPause("plugout"); break;
        }

        Assert.Null(result);
        Assert.Equal(["Ses adı yanlış  :  plugout"], cap.Messages);
        Assert.Equal(LogLevel.Error, cap.Entries[0].Level);
        Assert.True(playing.IsPlaying);
        Assert.False(m.sounds[1].source!.IsPlaying);
        Assert.Equal(1f, m.sounds[1].source!.Volume);
        // A pause by a wrong name must not stop the engine either.
        Assert.False(Engine.Current.IsPaused);
    }

    [Fact]
    public void A_volume_given_to_play_stays_for_later_plays()
    {
        var m = Manager(true, Entry("collectGem", Clip("collectGem")));
        var src = m.Play("collectGem", 0.2f)!;
        Assert.Equal(0.2f, src.Volume);
        // Moves the sound on a little, so that a time near zero after the next Play proves a
        // restart. That Play gives no volume and must keep 0.2 instead of going back to the
        // entry's 1.
        _host.Step(5);
        Assert.Same(src, m.Play("collectGem"));
        Assert.Equal(0.2f, src.Volume);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0f, 0.001f);
    }

    [Fact]
    public void Pause_holds_a_sound_and_unpause_lets_it_go_on()
    {
        var m = Manager(true, Entry("winSound", Clip("winSound", 2f)));
        var src = m.Play("winSound")!;
        _host.Step(10);
        m.Pause("winSound");
        // Read after the pause, so the equal value ten steps later shows that time stood still.
        // The clip lasts 2 s and cannot run out within these few steps.
        var held = src.Time;
        _host.Step(10);
        Assert.False(src.IsPlaying);
        Assert.Equal(held, src.Time);
        m.UnPause("winSound");
        _host.Step(10);
        Assert.True(src.IsPlaying);
        Assert.True(src.Time > held);
    }

    [Theory]
    [InlineData(true, "musicVol", "Music")]
    [InlineData(false, "sfxVol", "SFX")]
    public void Toggling_mute_twice_returns_to_full_level_and_the_on_image(bool music, string parameter, string group)
    {
        var m = Manager(true, Entry("music", Clip("music"), music: true, loop: true));
        var other = music ? "sfxVol" : "musicVol";
        var label = music ? "music" : "sfx";
        Action toggle = music ? m.ToggleMuteMusic : m.ToggleMuteSFX;
        // Lambdas read the flag at each call; a plain bool taken here would keep the value from
        // before the toggles.
        Func<bool> isOn = music ? () => m.isMusicOn : () => m.isSfxOn;

        toggle();
        Assert.False(isOn());
        // By the usual formula -80 dB would be a gain of 10^(-80/20) = 0.0001, but the group must
        // report exactly 0, so this level counts as silence. 0 dB is 10^0 = 1.
        Assert.Equal(-80f, Db(parameter));
        Assert.Equal(0f, Mixer.FindGroup(group)!.EffectiveGain);
        Assert.Equal(0f, Db(other));
        Assert.Equal([label + " off"], _images);

        toggle();
        Assert.True(isOn());
        Assert.Equal(0f, Db(parameter));
        Assert.Equal(1f, Mixer.FindGroup(group)!.EffectiveGain);
        Assert.Equal([label + " off", label + " on"], _images);
    }

    [Fact]
    public void A_new_scene_starts_at_full_level_even_if_the_mixer_was_left_muted()
    {
        // Set straight on the mixer before any manager exists, so only the waking of the manager
        // can bring both levels back to 0.
        Mixer.SetFloat("musicVol", -80f);
        Mixer.SetFloat("sfxVol", -80f);
        var m = Manager(true);
        Assert.Equal(0f, Db("musicVol"));
        Assert.Equal(0f, Db("sfxVol"));
        Assert.True(m.isMusicOn && m.isSfxOn);
    }

    [Theory]
    [InlineData(false, new[] { "music on", "sfx on" })]
    [InlineData(true, new string[0])]
    public void Outside_the_race_scene_waking_shows_both_buttons_on(bool isTiming, string[] expected)
    {
        // Waking alone makes the calls, music before sfx. With isTiming set, no hook may be
        // called.
        Manager(isTiming);
        Assert.Equal(expected, _images);
    }

    [Fact]
    public void A_failing_button_hook_is_logged_and_the_mute_still_happens()
    {
        var m = Manager(true);
        // Swapped in after the manager woke, so only the toggle below can throw. The error must be
        // caught and logged with its message, and the level must still drop to -80.
        SoundManager.ButtonImages.SetMusicImage = _ => throw new InvalidOperationException("screen gone");
        using var cap = Log.Capture();
        m.ToggleMuteMusic();
        Assert.Equal(-80f, Db("musicVol"));
        Assert.Contains(cap.At(LogLevel.Error), e => e.Contains("screen gone"));
    }
}
