using System.Collections;
using System.Globalization;

namespace Kerbside;

/// <summary>
/// The loading screen: loads the next scene in the background, shows the bar, the percent label
/// and a row of lighting-up images, and switches only when the player presses continue.
/// </summary>
public class LoadingManager : Behaviour
{
    public static LoadingManager? instance;

    public Image[] loadingImages = Array.Empty<Image>();
    public Slider? loadingBar;
    public Text? loadingText;
    public Button? LoadButton;
    public GameObject? loadtiktok;
    public AsyncOperation? operation;

    bool _timerStarted;

    protected override void Awake() => instance = this;

    protected override void OnEnable()
    {
        if (_timerStarted) return;
        _timerStarted = true;
        InvokeRepeating(nameof(StartLoading), 0.02f, 2f);
    }

    public void LoadLevel(string name) => LoadAsynchronously(name);

    /// <summary>Starts the loading sequence. A newer request replaces a pending one, so continue always
    /// activates the scene asked for last.</summary>
    public void LoadAsynchronously(string name)
    {
        if (!isActiveAndEnabled)
        {
            Debug.Log($"LoadingManager on an inactive object cannot load '{name}'.");
            return;
        }
        StopCoroutine(_sequence);
        _sequence = StartCoroutine(LoadSequence(name));
    }

    Coroutine? _sequence;

    IEnumerator LoadSequence(string name)
    {
        operation = SceneManager.LoadSceneAsync(name);
        operation.allowSceneActivation = false;
        var op = operation;
        while (!op.isDone && !op.superseded)
        {
            float shown = Mathf.Clamp01(op.progress / 0.9f);
            if (loadingBar != null) loadingBar.value = shown;
            if (loadingText != null)
                loadingText.text = Math.Round(shown * 100f, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " %";
            if (op.progress >= 0.9f)
            {
                loadtiktok?.SetActive(false);
                LoadButton?.gameObject.SetActive(true);
            }
            yield return null;
        }
    }

    /// <summary>The continue button: lets the pending scene become active.</summary>
    public void SwitchScene()
    {
        if (operation != null) operation.allowSceneActivation = true;
    }

    public void StartLoading()
    {
        foreach (var img in loadingImages) img?.gameObject.SetActive(false);
        StartCoroutine(LightImages());
    }

    IEnumerator LightImages()
    {
        foreach (var img in loadingImages)
        {
            yield return new WaitForSeconds(0.5f);
            img?.gameObject.SetActive(true);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
