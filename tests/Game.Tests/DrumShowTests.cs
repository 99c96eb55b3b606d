/*
 * Checks the show that DrumHandler plays for a zone: after a short lead-in the background music
 * pauses, a clip sounds under the tutorial camera, and then music and main camera return. Most
 * tests start the shipped level, give its drummer a music source of their own through
 * gamePlaySound, and start shows either with PlayDrum or by upgrading a stall. Time moves only
 * through the fixture's stepping, so the checks sit at points chosen around the lead-in and the
 * clip's length. The last test needs no level and covers the audio controller's treatment of
 * paused music.
 */
using Engine;
using Halvorn;
using Xunit;

namespace Game.Tests;

/// <summary>The drum show after a stall upgrade: a drum beat in the shoe shop, a piano elsewhere, over held music.</summary>
public class DrumShowTests : ShippedGameFixture
{
    static AudioSource Music()
    {
        var source = new GameObject("Background Music").AddComponent<AudioSource>();
        source.Clip = SoundBank.Get(SoundBank.Music);
        // Looping keeps the source from running out during a test, so a silent source means the
        // show paused it.
        source.Loop = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// Zone 0 draws from drumBeat; zones 1 and 3 both draw from pianoClips, so the choice is zone 0
    /// against the rest tried here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_zone_picks_the_instrument_and_the_music_holds_while_the_clip_plays(int zoneId)
    {
        // the store's own guidance visit starts two seconds in, once the floor is baked: with the bake
        // done first it ends inside the show, instead of whenever the worker thread happens to finish
        var level = PlayShippedBaked();
        var drum = level.drummer!;
        var music = Music();
        drum.gamePlaySound = music;

        drum.PlayDrum(zoneId);
        StepSeconds(0.2f);
        // the lead-in: music still playing, nothing from the show yet
        Assert.True(music.IsPlaying);
        Assert.False(drum.audioSource!.IsPlaying);

        // The lead-in ends between 0.2 and 0.4 seconds, so these two steps bracket the moment the
        // music gives way to the clip.
        StepSeconds(0.2f);
        Assert.True(music.IsPaused);
        Assert.True(drum.audioSource.IsPlaying);
        var clips = zoneId == 0 ? drum.drumBeat : drum.pianoClips;
        Assert.Contains(drum.audioSource.Clip!, clips);
        Assert.NotEmpty(clips);
        Assert.Equal(CameraType.Tutorial, CameraController.ActiveVirtualCamera!.cameraType);

        // The clip began before this point, so stepping its full length passes its end. A 3 second
        // clip begun at 0.3 is over at 3.3, and the step reaches 3.4.
        StepSeconds(drum.audioSource.Clip!.Length);
        Assert.False(drum.audioSource.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Equal(CameraType.Main, CameraController.ActiveVirtualCamera!.cameraType);
    }

    [Fact]
    public void Each_zone_has_its_own_musician_and_the_shows_use_generated_clips_of_their_own()
    {
        var level = PlayShipped();
        var drum = level.drummer!;
        // The characters and myAnimator arrays run parallel to the level's zones: index i is the
        // musician standing under zone i.
        Assert.Equal(level.Zones.Length, drum.characters.Length);
        for (int i = 0; i < level.Zones.Length; i++)
        {
            Assert.NotNull(drum.characters[i]);
            Assert.Same(level.Zones[i].Transform, drum.characters[i]!.Transform.Parent);
            Assert.NotNull(drum.myAnimator[i]);
        }
        Assert.Equal(2, drum.drumBeat.Length);
        Assert.Equal(2, drum.pianoClips.Length);
        Assert.All(drum.drumBeat, c => Assert.InRange(c.Length, 2f, 8f));
        Assert.Empty(drum.drumBeat.Intersect(drum.pianoClips));
        // the two patterns of each instrument are different sounds
        Assert.NotEqual(drum.drumBeat[0].Name, drum.drumBeat[1].Name);
    }

    [Fact]
    public void Upgrading_a_stall_starts_the_show_for_its_zone()
    {
        var level = PlayShipped();
        var shop = level.Zones[0];
        foreach (var spawner in shop.visitorSpawners) spawner.GameObject.SetActive(false);
        var drum = level.drummer!;
        var music = Music();
        drum.gamePlaySound = music;
        var stall = shop.storeStallBehaviours[0];
        Buy(shop.tableBehave[0]);
        Buy(stall);
        // Buying the stall the first time only opens it, and that starts no show; the next
        // purchase is the upgrade that does.
        Assert.Equal(0, drum.ShowsRunning);

        Buy(stall);
        Assert.Equal(1, stall.UpgradeLevel);
        Assert.Equal(1, drum.ShowsRunning);
        Assert.Contains(drum.audioSource!.Clip!, drum.drumBeat);
        // Either sign of a started show will do: the animator's trigger still waiting, or the clip
        // already sounding, depending on how far time has moved.
        Assert.True(drum.myAnimator[0]!.IsTriggerSet(DrumHandler.PLAY_DRUM_HASH) || drum.audioSource.IsPlaying);
        // The extra half second covers the lead-in, which the clip's length does not include.
        StepSeconds(drum.audioSource.Clip!.Length + 0.5f);
        Assert.Equal(0, drum.ShowsRunning);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Overlapping_shows_bring_the_music_back_only_after_the_last_clip()
    {
        var level = PlayShipped();
        var drum = level.drummer!;
        var music = Music();
        drum.gamePlaySound = music;
        drum.PlayDrum(0);
        StepSeconds(1f);
        drum.PlayDrum(0);
        StepSeconds(0.4f);
        var second = drum.audioSource!.Clip!;
        // the first show's end comes while the second clip still sounds
        StepSeconds(second.Length - 0.8f);
        Assert.True(drum.audioSource.IsPlaying);
        Assert.True(music.IsPaused);
        StepSeconds(1.5f);
        Assert.False(drum.audioSource.IsPlaying);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Held_music_is_never_taken_for_a_sound_effect()
    {
        PrefsSettings.CreateDefault().Init();
        new AudioController().Init(AudioSettings.Load(), new GameObject("Sound Host"));
        AudioController.PlayMusic(SoundBank.Get(SoundBank.Music));
        var music = AudioController.ActiveMusicSource!;
        music.Pause();
        // Two more sounds than there are sources forces the controller to look beyond its free
        // ones while the music source is paused and silent.
        for (int i = 0; i < AudioController.AUDIO_SOURCES_AMOUNT + 2; i++) AudioController.PlaySound(SoundBank.Get(SoundBank.Coin));
        Assert.Same(SoundBank.Get(SoundBank.Music), music.Clip);
        Assert.True(music.IsPaused);
        music.UnPause();
        Assert.True(music.IsPlaying);
    }
}
