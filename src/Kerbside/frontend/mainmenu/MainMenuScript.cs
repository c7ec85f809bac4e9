namespace Kerbside.Frontend;

/// <summary>
/// A smaller main menu a scene may use instead of <see cref="MainManager"/>: play, the exit question on
/// the back key, and two address buttons. It also applies the stored mute switch and keeps the screen on.
/// </summary>
public class MainMenuScript : Behaviour
{
    public GameObject? exitPanel;
    public GameObject? loading;

    bool isExit;

    protected override void Awake()
    {
        int sound = PlayerPrefs.GetInt(PrefKeys.Sound);
        if (sound == 0) AudioListener.volume = 1f;
        else if (sound == 1) AudioListener.volume = 0f;
        Screen.sleepTimeout = Screen.NeverSleep;
    }

    protected override void OnEnable() => isExit = false;

    protected override void Update()
    {
        if (!Input.backPressed) return;
        if (!isExit) ExitButton();
        else { exitPanel?.SetActive(false); isExit = false; }
    }

    public void ExitButton() { isExit = true; exitPanel?.SetActive(true); }
    public void YesExit() => Application.Quit();
    public void NoExit() { exitPanel?.SetActive(false); isExit = false; }

    public void PlayFunction()
    {
        loading?.SetActive(true);
        SceneManager.LoadSceneAsync(SceneNames.VehicleSelection);
    }

    /// <summary>The address is set on the button in the scene.</summary>
    public void RateUsFun(string rateUsString) => Application.OpenURL(rateUsString);
    public void MoreApps(string moreApps) => Application.OpenURL(moreApps);
}
