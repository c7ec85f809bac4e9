namespace Kerbside.Settings;

/// <summary>
/// The player's sound levels as the rest of the game plays them: what a settings screen is previewing,
/// else what is stored. Before any settings screen has written a level the first-run level 0.5 holds,
/// so a fresh install is not silent.
/// </summary>
public static class AudioLevels
{
    public const float FirstRun = 0.5f;
    /// <summary>The music plays this much quieter while a level is on.</summary>
    public const float InLevel = 0.1f;

    /// <summary>The music level a settings screen is trying out; null when none is.</summary>
    public static float? musicPreview;

    public static float music => musicPreview ?? Stored(PrefKeys.GameSound);
    public static float clicks => Stored(PrefKeys.ClickSound);

    /// <summary>The music player's volume in the named scene.</summary>
    public static float MusicVolumeFor(string scene) => music * (scene == SceneNames.GamePlay ? InLevel : 1f);

    static float Stored(string key) => PlayerPrefs.HasKey(key) ? Mathf.Clamp01(PlayerPrefs.GetFloat(key)) : FirstRun;
}
