namespace Kerbside.Settings;

/// <summary>
/// The language picker of a settings screen: one button per language with a tick on the chosen one.
/// Picking only moves the tick; the screen's Save puts the language into effect and keeps it.
/// A fresh install starts in the first language of the list.
/// </summary>
public sealed class SetLanguage : Behaviour
{
    public static SetLanguage? setLanguageInstance;

    /// <summary>Language names as the localisation tables know them; the index is the language's number.</summary>
    public string[] Languages = Array.Empty<string>();
    /// <summary>One tick per language, in the same order.</summary>
    public GameObject[] Ticks = Array.Empty<GameObject>();
    public int currentSelectedLanguage;

    protected override void Awake()
    {
        setLanguageInstance = this;
        if (PlayerPrefs.GetInt(PrefKeys.isLanguageSelected) == 1)
        {
            int chosen = PlayerPrefs.GetInt(PrefKeys.SelectedLanguage);
            if (chosen >= 0 && chosen < Languages.Length) Localization.currentLanguage = Languages[chosen];
            currentSelectedLanguage = chosen;
            ShowTick(chosen);
        }
        else
        {
            ChangeLanguage(0);
            SaveNewSelectedLanguage();
        }
    }

    protected override void OnEnable() => ShowTick(PlayerPrefs.GetInt(PrefKeys.SelectedLanguage));

    protected override void OnDestroy() { if (setLanguageInstance == this) setLanguageInstance = null; }

    /// <summary>Ticks a language; it comes into effect with the screen's Save.</summary>
    public void ChangeLanguage(int LanguageID)
    {
        currentSelectedLanguage = LanguageID;
        ShowTick(LanguageID);
    }

    /// <summary>Puts the ticked language into effect and keeps it.</summary>
    public void SaveNewSelectedLanguage()
    {
        if (currentSelectedLanguage < 0 || currentSelectedLanguage >= Languages.Length) return;
        Localization.currentLanguage = Languages[currentSelectedLanguage];
        PlayerPrefs.SetInt(PrefKeys.isLanguageSelected, 1);
        PlayerPrefs.SetInt(PrefKeys.SelectedLanguage, currentSelectedLanguage);
    }

    void ShowTick(int index)
    {
        for (int i = 0; i < Ticks.Length; i++) Ticks[i].SetActive(i == index);
    }
}
