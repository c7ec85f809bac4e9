namespace Kerbside.Services;

/// <summary>
/// The ad placements and event hooks the screens call. It lives for the whole run. No ad network is
/// wired in yet: placements do nothing, a rewarded-video request records its intent and tells the
/// player that no video is available.
/// </summary>
public class AdsLoader : Behaviour
{
    static AdsLoader? _instance;

    /// <summary>The live sequencer, made on first use so every scene can reach it.</summary>
    public static AdsLoader instance
    {
        get
        {
            if (_instance is { destroyed: false }) return _instance;
            var go = new GameObject("AdsLoader");
            _instance = go.AddComponent<AdsLoader>();
            GameObject.DontDestroyOnLoad(go);
            return _instance;
        }
    }

    protected override void OnDestroy() { if (_instance == this) _instance = null; }

    public bool bannerVisible { get; private set; }
    public string bannerPosition { get; private set; } = "";

    public void ShowBanner() { bannerVisible = true; }
    public void ShowBanner_Top() { bannerVisible = true; bannerPosition = "Top"; }
    public void ShowBanner_TopLeft() { bannerVisible = true; bannerPosition = "TopLeft"; }
    public void HideBanner() { bannerVisible = false; }

    public void PauseMenuAds() { }
    public void Pause_RestartAds() { }
    public void Pause_HomeAds() { }
    public void GameOver_HomeAds() { }

    /// <summary>Asks for a rewarded video.</summary>
    public void FreeCash()
    {
        PlayerPrefs.SetInt(PrefKeys.FreeCash, 1);
        PlayerPrefs.SetString(PrefKeys.IsFreeCash, "Yes");
        Debug.Log("No Ad");
        Toast.Show("No video available right now");
    }

    public void PauseEventLog() { }
    public void BackToMenuFromPauseEventLog() { }
    public void MissionResultEventLog(int earning, bool completed) =>
        Debug.Log($"Mission result: level {PlayerPrefs.GetInt(PrefKeys.Level)} {(completed ? "completed" : "failed")}, earning {earning}");
}
