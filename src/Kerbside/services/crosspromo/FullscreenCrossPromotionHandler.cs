using System.Collections;

namespace Kerbside.Services.CrossPromo;

/// <summary>
/// The full-screen promotion window that the ad sequencer opens (<see cref="OpenPromotion"/>). It lives
/// for the whole run on a canvas of its own over every screen, filled from its own cached list. Its
/// close button and Esc shut it after a short beat, counted in real time so it shuts as promptly over a
/// paused game.
/// </summary>
public sealed class FullscreenCrossPromotionHandler : CrossPromotionHandler, IFullscreenCrossPromotion
{
    /// <summary>Seconds between the close press and the window going (the button's press shows first).</summary>
    public const float CloseDelay = 0.55f;

    internal static bool _updatesChecked;

    protected override CrossPromoFiles files => FullscreenCrossPromoUtils.Files;
    protected override bool updatesChecked { get => _updatesChecked; set => _updatesChecked = value; }

    Coroutine? _closing;

    /// <summary>Whether the window is on screen.</summary>
    public bool open => PromoWindow != null && PromoWindow.activeSelf;

    public void OpenPromotion()
    {
        if (_closing != null) { StopCoroutine(_closing); _closing = null; }
        PromoWindow?.SetActive(true);
        if (open) Input.TakeBackKey(this);
    }

    public void Close()
    {
        if (_closing != null) { StopCoroutine(_closing); _closing = null; }
        PromoWindow?.SetActive(false);
        Input.GiveBackKey(this);
    }

    public void CloseFullscreenCrosspormotion()
    {
        if (!open || _closing != null) return;
        _closing = StartCoroutine(CloseSoon());
    }

    IEnumerator CloseSoon()
    {
        yield return new WaitForSecondsRealtime(CloseDelay);
        _closing = null;
        Close();
    }

    protected override void Update()
    {
        if (open && Input.BackPressedFor(this)) CloseFullscreenCrosspormotion();
    }
}
