using CarMissions.Engine;

namespace CarMissions.Game;

/// <summary>
/// Keeps the audio in step with the settings file (effects and music volumes, mute), plays the menu
/// loop on every screen but a mission's and the mission loop there, and toggles mute with M.
/// </summary>
public sealed class SoundMixer : Component
{
    public const string ObjectName = "SoundMixer";
    public const Key MuteKey = Key.M;

    /// <summary>Puts the mixer on an object that survives scene loads.</summary>
    public static void Install(GameEngine engine)
    {
        var obj = new SceneObject(ObjectName, engine.ActiveScene);
        obj.AddComponent(new SoundMixer());
        engine.SurviveLoads(obj);
    }

    public static string TrackFor(Scene scene) => scene.BuildIndex == GameScenes.Mission ? Music.Mission : Music.Menu;

    protected override void OnCreate()
    {
        Engine.Options.Settings.Changed += Apply;
        Engine.SceneLoaded += OnSceneLoaded;
        Apply(Engine.Options.Settings);
        Engine.Audio.PlayMusic(TrackFor(Engine.ActiveScene));
    }

    protected override void OnDestroyed()
    {
        Engine.Options.Settings.Changed -= Apply;
        Engine.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene) => Engine.Audio.PlayMusic(TrackFor(scene));

    private void Apply(DesktopSettings s) => Engine.Audio.SetMix(s.EffectsVolume, s.MusicVolume, s.Muted);

    protected override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(MuteKey)) return;
        var s = Engine.Options.Settings;
        s.Muted = !s.Muted;
        Engine.Log.Info(s.Muted ? "Sound muted" : "Sound on");
        s.Commit();
    }
}
