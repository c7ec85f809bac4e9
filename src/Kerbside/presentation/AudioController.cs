namespace Kerbside.Presentation;

/// <summary>The background music: lives for the whole run, plays at the player's music level, and quieter while a level is on.</summary>
public class AudioController : Behaviour
{
    Scene? scene;
    AudioSource? _source;
    bool _kept;

    protected override void OnEnable()
    {
        if (_kept) return;
        _kept = true;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        scene = SceneManager.activeScene;
        _source ??= GetComponent<AudioSource>();
        if (_source != null) _source.volume = AudioLevels.MusicVolumeFor(scene.name);
    }
}
