using System.Collections;

namespace Kerbside.Frontend;

/// <summary>The splash's way in: the cover clears over <see cref="time"/> seconds and then steps aside.</summary>
public class FadeOut : Behaviour
{
    public Image? splashImage;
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
        FadeOutFun();
        yield return new WaitForSeconds(time);
        splashImage?.gameObject.SetActive(false);
    }

    public void FadeOutFun() => splashImage?.DOFade(0f, time);

    public void FadeInFun() => splashImage?.DOFade(1f, time);
}
