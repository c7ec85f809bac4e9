using System.Collections;
using System.Globalization;

namespace Kerbside.Frontend;

/// <summary>
/// The loading screen: loads the next scene in the background, shows the bar, the percent label
/// and a row of lighting-up images, and switches only when the player presses continue (or Enter).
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
        InvokeRepeating(nameof(StartLoading), FirstRestart, RestartInterval);
        _dueRestart = Time.time + FirstRestart;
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
        // The last image of a run falls due on the very frame the row starts over: let it be seen for
        // that frame and put the row out on the next, or the fourth image would never show.
        if (_litFrame == Time.frameCount) _hidePending = true;
        else HideAll();
        // The run counts from when this restart was due, not from the frame that ran it, so late frames
        // cannot push the last image past the next restart. Starting over also drops a run that long
        // frames made late, so it cannot light a stray image.
        _runStart = MathF.Abs(Time.time - _dueRestart) < RestartInterval ? _dueRestart : Time.time;
        _dueRestart = _runStart + RestartInterval;
        _next = loadingImages.Length > 0 ? 0 : -1;
    }

    void HideAll()
    {
        foreach (var img in loadingImages) img?.gameObject.SetActive(false);
    }

    const float FirstRestart = 0.02f, RestartInterval = 2f, LightInterval = 0.5f;

    /// <summary>
    /// The row's run: which image lights next (-1 when none), counted from the run's start. Each restart
    /// begins a run that lights one image every half second; kept as fields rather than a sequence per
    /// restart, so the row makes no garbage while it cycles for the life of the scene.
    /// </summary>
    int _next = -1;
    float _runStart, _dueRestart;
    /// <summary>The frame an image last lit, and whether the row still has to go dark for a restart.</summary>
    int _litFrame = -1;
    bool _hidePending;

    protected override void Update()
    {
        if (_hidePending) { _hidePending = false; HideAll(); }
        while (_next >= 0 && Time.time >= _runStart + LightInterval * (_next + 1))
        {
            if (_next < loadingImages.Length) loadingImages[_next]?.gameObject.SetActive(true);
            _litFrame = Time.frameCount;
            _next = _next + 1 < loadingImages.Length ? _next + 1 : -1;
        }
    }

    /// <summary>Like a sequence, a run in progress ends when the manager is switched off.</summary>
    protected override void OnDisable() => _next = -1;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
