/*
 * Checks the sound manager's slots: one source for music and a fixed row of sources for effects,
 * which are taken, freed, muted and stopped by clip name. Each test gets its own fixture, calls
 * Init to store the sound setting and make the slots, then plays sounds and steps fixed frames to
 * move playback on. Most checks compare Playing(), which lists the effect slots in order with "-"
 * for one that does not play. Init has to come before any sound, except in the test of what
 * happens without slots.
 */
using DinoCare.Content.Sounds;

namespace DinoCare.Game.Tests.UI;

/// <summary>The sound slots with the builder's sounds, timed by the silent backend over fixed frames.</summary>
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// An effect that must outlast the ten frames it takes to fill the slots, and the calls made
    /// between two checks.
    /// </summary>
    private const string Long = "processing";

    private readonly SoundFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_slots_are_one_music_source_on_bgm_and_ten_effect_sources_on_fx()
    {
        var sound = _fx.Init();

        var bgm = sound.mBgmSource!.SceneObject;
        var fx = sound.mFxSources[0].SceneObject;
        Assert.Equal(("bgm", "fx"), (bgm.Name, fx.Name));
        Assert.Same(_fx.Manager.Transform, bgm.Transform.Parent);
        Assert.Same(_fx.Manager.Transform, fx.Transform.Parent);
        Assert.Equal(Config.SOUND_CLIP_MAX, sound.mFxSources.Length);
        // Comparing the whole sequence shows that the array holds every source on "fx", in
        // component order, and no other.
        Assert.Equal(sound.mFxSources, fx.GetComponents<DinoCare.Engine.Audio.AudioSource>());
        Assert.Single(bgm.GetComponents<DinoCare.Engine.Audio.AudioSource>());
    }

    /// <summary>
    /// Only the exact, case-sensitive "true" turns sound on. A missing key (null), an empty value,
    /// "True" and " true" all start muted.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("true", false)]
    [InlineData("false", true)]
    [InlineData("True", true)]
    [InlineData(" true", true)]
    [InlineData("1", true)]
    public void Start_up_mutes_both_groups_unless_the_stored_sound_is_exactly_true(string? stored, bool muted)
    {
        var sound = _fx.Init(stored);

        Assert.Equal(muted, sound.mBgmSource!.Mute);
        Assert.All(sound.mFxSources, s => Assert.Equal(muted, s.Mute));
        // The return value tells whether sound is on, so it is the opposite of the mute flag.
        Assert.Equal(!muted, sound.ApplySoundSetting());
    }

    [Fact]
    public void The_sound_switch_mutes_both_groups_and_stores_its_state_and_effects_started_later_stay_silent()
    {
        var sound = _fx.Init("true");
        sound.Play("forest", SoundGroup.BG, true);

        sound.SetSound(false);
        Assert.Equal("false", _fx.Storage.LoadString(Game.App.SOUND_KEY));
        // Started after the switch went off: the mute flag belongs to the slot and not to the
        // clip, so a new clip does not bring the sound back.
        sound.Play("click", SoundGroup.FX, false);
        sound.Play(Long, SoundGroup.FX, false);

        // Muted slots still play and stay busy.
        Assert.Equal(["click", Long, "-", "-", "-", "-", "-", "-", "-", "-"], _fx.Playing());
        Assert.True(sound.mBgmSource!.IsPlaying);
        Assert.True(sound.mBgmSource.Mute);
        Assert.All(sound.mFxSources, s => Assert.True(s.Mute));

        sound.SetSound(true);
        Assert.Equal("true", _fx.Storage.LoadString(Game.App.SOUND_KEY));
        Assert.False(sound.mBgmSource.Mute);
        Assert.All(sound.mFxSources, s => Assert.False(s.Mute));
    }

    [Fact]
    public void Muting_one_group_leaves_the_other()
    {
        var sound = _fx.Init("true");

        sound.Mute(SoundGroup.FX, true);
        Assert.False(sound.mBgmSource!.Mute);
        // Music is muted before the effects are unmuted, so the last checks catch a call that
        // changes both groups.
        sound.Mute(SoundGroup.BG, true);
        sound.Mute(SoundGroup.FX, false);

        Assert.True(sound.mBgmSource.Mute);
        Assert.All(sound.mFxSources, s => Assert.False(s.Mute));
    }

    [Fact]
    public void With_ten_effects_playing_an_eleventh_is_dropped_and_the_ten_are_untouched()
    {
        var sound = _fx.Init();
        // The frame between two plays staggers the slots: the first is one frame ahead of the
        // second and nine ahead of the tenth, so it will end first.
        for (int i = 0; i < Config.SOUND_CLIP_MAX; i++)
        {
            sound.Play(Long, SoundGroup.FX, false);
            _fx.Host.Step();
        }

        // No frame is stepped between this snapshot and the comparison, so even the playback times
        // must match exactly.
        var before = sound.mFxSources.Select(s => (s.Clip, s.PlaybackTime, s.Loop)).ToArray();
        Assert.Null(sound.GetFreeSlot());

        // Asks for a loop, unlike the ten before it, so a slot that was wrongly taken would show
        // in its Loop flag too.
        sound.Play("click", SoundGroup.FX, true);

        Assert.Equal(before, sound.mFxSources.Select(s => (s.Clip, s.PlaybackTime, s.Loop)));
        Assert.DoesNotContain("click", _fx.Playing());

        // The first slot frees first and takes the next effect.
        Assert.True(_fx.Host.StepUntil(() => !sound.mFxSources[0].IsPlaying, 1000));
        Assert.All(sound.mFxSources.Skip(1), s => Assert.True(s.IsPlaying));
        Assert.Same(sound.mFxSources[0], sound.GetFreeSlot());
        sound.Play("click", SoundGroup.FX, false);
        Assert.Equal("click", _fx.Playing()[0]);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("button-click")]
    [InlineData("gate_opening")]
    [InlineData("dna_success")]
    public void An_effect_plays_once_for_its_clips_length_then_frees_its_slot(string name)
    {
        var sound = _fx.Init();
        var clip = _fx.Clip(name);
        // Rounds down to whole frames. A clip of 0.11 s at 1/60 s a frame gives 6: after 5 frames
        // (0.083 s) it must still play, and after 7 (0.117 s) it must have ended.
        int frames = (int)(clip.Length / _fx.Dt);

        sound.Play(name, SoundGroup.FX, false);
        _fx.Host.Step(frames - 1);
        Assert.True(sound.mFxSources[0].IsPlaying);
        // While the first slot is busy, the free slot is the next one in order.
        Assert.Same(sound.mFxSources[1], sound.GetFreeSlot());

        _fx.Host.Step(2);
        Assert.False(sound.mFxSources[0].IsPlaying);
        Assert.Same(sound.mFxSources[0], sound.GetFreeSlot());
    }

    [Fact]
    public void Music_loops_until_another_track_replaces_it_at_once_with_its_own_loop_flag()
    {
        var sound = _fx.Init();
        var forest = _fx.Clip("forest");
        var lab = _fx.Clip("dna_background");

        sound.Play("forest", SoundGroup.BG, true);
        // Two full passes and half a second leave the third pass near 0.5 s. The range checked
        // below leaves room for Run rounding up to whole frames.
        _fx.Run((forest.Length * 2f) + 0.5f);
        Assert.True(sound.mBgmSource!.IsPlaying);
        Assert.InRange(sound.mBgmSource.PlaybackTime, 0.4f, 0.6f);
        Assert.All(_fx.Playing(), p => Assert.Equal("-", p));

        // Played without a stop or a frame in between, so the new clip, its loop flag and the time
        // of 0 must all be set by the call itself.
        sound.Play("dna_background", SoundGroup.BG, false);
        Assert.Same(lab, sound.mBgmSource.Clip);
        Assert.False(sound.mBgmSource.Loop);
        Assert.Equal(0f, sound.mBgmSource.PlaybackTime);

        _fx.Run(lab.Length + 0.1f);
        Assert.False(sound.mBgmSource.IsPlaying);
    }

    [Fact]
    public void Stop_by_name_stops_and_clears_the_first_slot_playing_it_and_the_second_plays_on()
    {
        var sound = _fx.Init();
        sound.Play("click", SoundGroup.FX, false);
        sound.Play(Long, SoundGroup.FX, false);
        sound.Play(Long, SoundGroup.FX, false);

        // Slots 1 and 2 both play this clip; only the lower one may stop.
        sound.Stop(Long, SoundGroup.FX);

        Assert.Equal(["click", "-", Long, "-", "-", "-", "-", "-", "-", "-"], _fx.Playing());
        // Stopping also takes the clip out of the slot and does not leave it paused, unlike Pause.
        Assert.Null(sound.mFxSources[1].Clip);
        Assert.False(sound.mFxSources[1].IsPaused);
        Assert.Same(sound.mFxSources[1], sound.GetFreeSlot());
    }

    [Fact]
    public void Stop_by_name_finds_the_slot_still_playing_the_clip_not_one_that_played_it_before()
    {
        var sound = _fx.Init();
        var processing = _fx.Clip(Long);
        sound.Play("forest", SoundGroup.FX, true); // keeps slot 0 busy
        sound.Play(Long, SoundGroup.FX, false); // slot 1
        // Starting the second copy half a clip later makes slot 1 end while slot 2 still has
        // nearly half of its clip to go.
        _fx.Run(processing.Length / 2f);
        sound.Play(Long, SoundGroup.FX, false); // slot 2
        _fx.Run((processing.Length / 2f) + 0.1f);
        Assert.Equal(["forest", "-", Long], _fx.Playing()[..3]);
        // A slot that ends by itself keeps its clip, so a search by clip alone would find slot 1
        // and leave slot 2 playing.
        Assert.Same(processing, sound.mFxSources[1].Clip);

        sound.Stop(Long, SoundGroup.FX);

        Assert.All(_fx.Playing(), p => Assert.NotEqual(Long, p));
        Assert.Null(sound.mFxSources[2].Clip);
    }

    [Fact]
    public void A_paused_effect_frees_its_slot_for_the_next_one()
    {
        var sound = _fx.Init();
        sound.Play(Long, SoundGroup.FX, false);
        sound.Play("click", SoundGroup.FX, false);

        sound.Pause(Long, SoundGroup.FX);
        Assert.True(sound.mFxSources[0].IsPaused);
        // A slot counts as free when it is not playing, so the paused slot 0 comes first and its
        // clip is replaced.
        sound.Play("double_click", SoundGroup.FX, false);

        Assert.Equal(["double_click", "click", "-"], _fx.Playing()[..3]);
    }

    [Theory]
    [InlineData("no_such_sound")]
    [InlineData("")]
    [InlineData(null)]
    public void A_missing_sound_plays_pauses_and_stops_nothing(string? name)
    {
        var sound = _fx.Init();
        sound.Play("click", SoundGroup.FX, false);
        sound.Play("forest", SoundGroup.BG, true);

        sound.Play(name, SoundGroup.FX, false);
        // A missing track must not stop or replace the music that is playing.
        sound.Play(name, SoundGroup.BG, false);
        sound.Pause(name, SoundGroup.BG);
        sound.Stop(name, SoundGroup.BG);
        sound.Stop(name, SoundGroup.FX);

        Assert.Null(sound.GetAudioClip(name));
        Assert.Equal(["click", "-"], _fx.Playing()[..2]);
        Assert.True(sound.mBgmSource!.IsPlaying);
        Assert.Same(_fx.Clip("forest"), sound.mBgmSource.Clip);
        Assert.Empty(_fx.Logs.Errors);
    }

    [Fact]
    public void Sounds_before_the_slots_exist_are_dropped_with_one_error_line()
    {
        // Uses the manager directly, without Init, so no slots exist yet.
        _fx.Sound.Play("click", SoundGroup.FX, false);
        _fx.Sound.Play("forest", SoundGroup.BG, true);
        _fx.Sound.Mute(SoundGroup.BG, true);

        Assert.Null(_fx.Sound.GetFreeSlot());
        // Three refused calls and the slot query share a single error line, so a game without
        // slots does not fill its log.
        Assert.Single(_fx.Logs.Errors);
    }

    [Fact]
    public void Species_sounds_come_from_the_bundle_named_by_the_fossil_index()
    {
        var rex = SoundLibrary.BuildSpecies("Rex");
        var name = rex[0].Key;
        // The file is named "2" after the fossil index, and must be written before the first sound
        // of that index is asked for.
        _fx.WriteSpeciesBundle(2, rex);
        var sound = _fx.Init();

        sound.Play(2, name, false);
        Assert.Equal([name, "-"], _fx.Playing()[..2]);

        // Fossil 3 has no bundle, and bundle 2 has no such clip; in both cases no slot is taken.
        sound.Play(3, name, false);
        sound.Play(2, "Rex_No_Such_Clip", false);
        Assert.Equal([name, "-"], _fx.Playing()[..2]);

        sound.Stop(2, name, SoundGroup.FX);
        Assert.All(_fx.Playing(), p => Assert.Equal("-", p));
        Assert.Null(sound.mFxSources[0].Clip);

        // A null clip adds 1 and a real one 100, so a total of 1 means the callback ran exactly
        // once, with null, before the call returned.
        int calls = 0;
        sound.GetAudioClip(2, "", c => calls += c == null ? 1 : 100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_species_sound_played_again_and_again_allocates_nothing_once_found()
    {
        var rex = SoundLibrary.BuildSpecies("Rex");
        var name = rex[0].Key;
        _fx.WriteSpeciesBundle(2, rex);
        var sound = _fx.Init();
        // Warm-up: the bundle and clip are loaded and the code paths have run before counting
        // starts, so only the cost of repeats is measured.
        for (int i = 0; i < 10; i++)
        {
            sound.Play(2, name, false);
            sound.Stop(2, name, SoundGroup.FX);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sound.Play(2, name, i % 2 == 0);
            // Frees the slot on the source itself. Without this the slots would be full after ten
            // plays, and the rest of the loop would measure dropped sounds.
            sound.mFxSources[0].Stop();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Played after the count is taken, to show that the calls measured do reach a slot.
        sound.Play(2, name, false);
        Assert.Equal((0L, name, "-"), (bytes, _fx.Playing()[0], _fx.Playing()[1]));
    }
}
