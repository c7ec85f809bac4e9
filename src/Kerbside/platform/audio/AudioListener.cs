namespace Kerbside.Engine;

/// <summary>The player's ears: one volume and one pause switch over every sound of the game.</summary>
public static class AudioListener
{
    /// <summary>Overall loudness, 0..1.</summary>
    public static float volume { get => AudioMixer.Current.volume; set => AudioMixer.Current.volume = value; }

    /// <summary>While true every sound holds where it is and nothing is heard.</summary>
    public static bool pause { get => AudioMixer.Current.pause; set => AudioMixer.Current.pause = value; }
}
