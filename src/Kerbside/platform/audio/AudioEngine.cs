namespace Kerbside.Engine;

/// <summary>
/// Opens the sound device. The app calls <see cref="Init"/> once at start; until then, in headless runs and
/// when no device answers, the game runs silent and says so in one console line.
/// </summary>
public static class AudioEngine
{
    /// <summary>True while a sound device is open and the mixer feeds it.</summary>
    public static bool deviceReady { get; private set; }

    public static void Init(bool headless)
    {
        if (deviceReady) return;
        if (headless) { Debug.Log("Audio: headless run, no sound."); return; }
        string? why = null;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            deviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) { why = e.Message; }
        if (!deviceReady) Debug.Log($"Audio: no sound device ({why ?? "none answered"}), the game runs silent.");
    }

    /// <summary>Closes the device (at exit). Sounds go on advancing silently.</summary>
    public static void Shutdown()
    {
        AudioMixer.ReleaseCurrentStream();
        if (!deviceReady) return;
        deviceReady = false;
        try { Raylib_cs.Raylib.CloseAudioDevice(); }
        catch (Exception e) { Debug.Log("Audio: closing the device failed: " + e.Message); }
    }

    /// <summary>The device went bad mid-run: carry on silent.</summary>
    internal static void GiveUp(string why)
    {
        Debug.Log($"Audio: sound stopped ({why}), the game runs silent.");
        Shutdown();
    }
}
