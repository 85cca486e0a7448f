using CarMissions.Engine;

namespace CarMissions.Game.Tests;

public sealed class SoundMixerTests : GameTestKit
{
    private SilentAudio Audio => (SilentAudio)Engine.Audio;

    [Fact]
    public void The_menu_loop_plays_on_the_menus_and_the_mission_loop_in_a_mission()
    {
        Engine.LoadSceneNow(GameScenes.MainMenu);
        SoundMixer.Install(Engine);
        Assert.Equal(Music.Menu, Audio.Music);

        StartRace(1);
        Assert.Equal(Music.Mission, Audio.Music);

        Engine.LoadSceneNow(GameScenes.Settings);
        Assert.Equal(Music.Menu, Audio.Music);
    }

    [Fact]
    public void M_toggles_mute_stores_it_and_the_mix_follows_the_settings()
    {
        var settings = Engine.Options.Settings;
        settings.EffectsVolume = 0.4f;
        settings.MusicVolume = 0.3f;
        var commits = 0;
        settings.Changed += _ => commits++;
        Engine.LoadSceneNow(GameScenes.MainMenu);
        SoundMixer.Install(Engine);
        Assert.Equal((0.4f, 0.3f, false), Audio.Mix);

        Engine.Input.SetKey(SoundMixer.MuteKey, true);
        Engine.RunFrames(1);
        Engine.Input.SetKey(SoundMixer.MuteKey, false);
        Engine.RunFrames(1);

        Assert.True(settings.Muted);
        Assert.Equal((0.4f, 0.3f, true), Audio.Mix);
        Assert.Equal(1, commits);
        Assert.Contains("Sound muted", Engine.Log.Lines);

        Engine.Input.SetKey(SoundMixer.MuteKey, true);
        Engine.RunFrames(1);
        Assert.False(settings.Muted);
        Assert.Equal((0.4f, 0.3f, false), Audio.Mix);
        // The master volume is still the stored one.
        Assert.Equal(Engine.Prefs.GetFloat("volume"), Audio.MasterVolume);
    }
}
