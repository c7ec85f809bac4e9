namespace Kerbside.Settings;

/// <summary>
/// The rating dialog the pause menu opens: five stars; four or five lead on to the game's store page, fewer
/// end with a thanks button. Once the player has gone on to the store it never opens again. It also owns a
/// pointing-hand hint shown until it has been tapped once.
/// </summary>
public sealed class RateUs : Behaviour
{
    public static RateUs? instance;

    public Sprite? star, FilledStar;
    /// <summary>Star k (from 0) stands for a rating of k + 1; each has an image the dialog swaps.</summary>
    public Button[] Stars = Array.Empty<Button>();
    public GameObject? ThanksButton, SubmitButton, MainPanel, hand;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start() => hand?.SetActive(PlayerPrefs.GetInt(PrefKeys.handAnim) != 1);

    public void OnHand()
    {
        hand?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.handAnim, 1);
    }

    public void OpenRateUs()
    {
        if (PlayerPrefs.GetInt(PrefKeys.RateUs) != 0) return;
        MainPanel?.SetActive(true);
        foreach (var s in Stars) SetSprite(s, FilledStar);
        SubmitButton?.SetActive(true);
        ThanksButton?.SetActive(false);
    }

    public void Rate(int value)
    {
        for (int k = 0; k < Stars.Length; k++) SetSprite(Stars[k], k < value ? FilledStar : star);
        bool high = value >= 4;
        SubmitButton?.SetActive(high);
        ThanksButton?.SetActive(!high);
    }

    public void Submit()
    {
        Application.OpenURL(Links.StorePage);
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
    }

    public void Close() => MainPanel?.SetActive(false);
    public void Thanks() => MainPanel?.SetActive(false);

    /// <summary>Whether the dialog is showing (the back key closes it first).</summary>
    public bool isOpen => MainPanel is { activeSelf: true };

    static void SetSprite(Button b, Sprite? sprite)
    {
        if (StarImage(b) is { } img) img.sprite = sprite;
    }

    /// <summary>The star's picture: the first image with a sprite on it or under it.</summary>
    public static Image? StarImage(Button b)
    {
        foreach (var img in b.gameObject.GetComponentsInChildren<Image>(true)) if (img.sprite != null) return img;
        return null;
    }
}
