using System.Collections;

namespace Kerbside.Frontend;

/// <summary>
/// The splash's way out: covers the screen over <see cref="time"/> seconds and, 1.1 s after it began
/// (whatever the fade's length), loads the scene named in <see cref="loadLevel"/>.
/// </summary>
public class FadeIn : Behaviour
{
    /// <summary>The next scene is asked for this long after the cover starts to come in.</summary>
    public const float LoadAfter = 1.1f;

    public Image? splashImage;
    public string loadLevel = "";
    public float time = 1f;

    bool _started;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        Time.timeScale = 1f;
        if (splashImage != null)
        {
            splashImage.color = splashImage.color.WithAlpha(0f);
            splashImage.gameObject.SetActive(true);
        }
        FadeInFun();
        yield return new WaitForSeconds(LoadAfter);
        SceneManager.LoadSceneAsync(loadLevel);
    }

    public void FadeInFun() => splashImage?.DOFade(1f, time);

    public void FadeOut() => splashImage?.DOFade(0f, time);
}
