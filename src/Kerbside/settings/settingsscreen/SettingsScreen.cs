namespace Kerbside.Settings;

/// <summary>
/// The settings screen, shared by the main menu's panel and the two in-level screens: control scheme,
/// side of the driving controls, steering sensitivity, click-sound and music volume, graphics level and
/// shadows. Volumes, graphics, scheme, side and shadows are previewed at once and stored only by Save;
/// Cancel brings the audio, the engine and the vehicle settings back to what is stored. Sensitivity is
/// stored at every change and neither Save nor Cancel touches it. The screen reads the store afresh each
/// time its panel is shown. The variants change what a scheme, the side switch and the graphics level do
/// (<see cref="ApplySide"/>, <see cref="ApplyScheme"/>, <see cref="OnFlipControl"/>, <see cref="OnGraphicsLevel"/>).
/// </summary>
public abstract class SettingsScreen : Behaviour
{
    /// <summary>How far one press (or one held frame) of an arrow moves its slider.</summary>
    public const float Step = 0.003f;
    /// <summary>The graphics bar's fill for levels 0, 1 and 2.</summary>
    public static readonly float[] GraphicFills = { 0.07f, 0.5f, 1f };

    public AudioSource? ClickSoundAudioSource, GameMusicAudioSource;
    public float ClickSoundsValue, GameMusicValue;

    public Button? leftGfxButton, rightGfxButton;
    public float gfxValue, tempValueofGraphics, graphicsFinal_Value;
    public Image? gfxImg;

    /// <summary>Highlights of the chosen scheme (buttons, wheel, tilt) in the left-hand and the right-hand layout.</summary>
    public GameObject[] controlsGlowLeft = Array.Empty<GameObject>(), controlsGlowRight = Array.Empty<GameObject>();
    /// <summary>Side switch; its first child shows while the right side is chosen.</summary>
    public Button? flipBTN;
    public int controlsValue, controlsFinal_Values;
    public GameObject? leftsideControl, rightSideControl;
    public int flipValue, flipValue_Final;

    public int ShadowValue;
    /// <summary>Shown while shadows are on (it switches them off) / while they are off (it switches them on).</summary>
    public GameObject? ShadowOffObj, ShadowOnObj;

    public Slider? SteeringFill;
    public GameObject? SteerLeft, SteerRight;
    public float steerValue;
    public bool isLeft, isRight, IsLeftSound, IsRightSound, IsLeftMusic, IsRightMusic;
    public Button? leftSound, rightSound, leftMusic, rightMusic;
    public Slider? soundFill, musicFill;

    // ---- opening -------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt(PrefKeys.FirstRunSet) == 0)
        {
            PlayerPrefs.SetFloat(PrefKeys.ClickSound, 0.5f);
            PlayerPrefs.SetFloat(PrefKeys.GameSound, 0.5f);
            ClickSoundsValue = PlayerPrefs.GetFloat(PrefKeys.ClickSound);
            GameMusicValue = PlayerPrefs.GetFloat(PrefKeys.GameSound);
            PlayerPrefs.SetInt(PrefKeys.Controls, 0);
            PlayerPrefs.SetInt(PrefKeys.Shadow, 1);
            steerValue = 0.2f;
            VehicleSettings.gyroSensitivity = steerValue * 5f;
            PlayerPrefs.SetFloat(PrefKeys.SteerSens, steerValue * 5f);
        }
        else
        {
            ClickSoundsValue = PlayerPrefs.GetFloat(PrefKeys.ClickSound);
            GameMusicValue = PlayerPrefs.GetFloat(PrefKeys.GameSound);
        }
        gfxValue = tempValueofGraphics = graphicsFinal_Value = PlayerPrefs.GetInt(PrefKeys.Graphics);
        controlsValue = controlsFinal_Values = PlayerPrefs.GetInt(PrefKeys.Controls);
        ShadowValue = PlayerPrefs.GetInt(PrefKeys.Shadow);
        flipValue = flipValue_Final = PlayerPrefs.GetInt(PrefKeys.ControlDirection);
        SettingsCheck();
    }

    /// <summary>A screen put away without Save keeps nothing it only previewed: the music goes back to what is stored.</summary>
    protected override void OnDisable() => AudioLevels.musicPreview = null;

    /// <summary>Brings the screen, the audio, the engine and the vehicle settings to the stored values (also Cancel).</summary>
    public void SettingsCheck()
    {
        // Sensitivity.
        float sens = PlayerPrefs.GetFloat(PrefKeys.SteerSens);
        VehicleSettings.gyroSensitivity = sens;
        if (SteeringFill != null)
        {
            SteeringFill.SetValueWithoutNotify(sens / 5f);
            if (SteeringFill.value < 1f) SwitchOn(SteerRight);
            if (SteeringFill.value > 0f) SwitchOn(SteerLeft);
        }

        // Volumes.
        ClickSoundsValue = PlayerPrefs.GetFloat(PrefKeys.ClickSound);
        GameMusicValue = PlayerPrefs.GetFloat(PrefKeys.GameSound);
        soundFill?.SetValueWithoutNotify(ClickSoundsValue);
        musicFill?.SetValueWithoutNotify(GameMusicValue);
        SetClickVolume(ClickSoundsValue);
        AudioLevels.musicPreview = null;
        ShowMusicVolume();

        // Graphics bar and arrows, then the engine's level in every case.
        int stored = PlayerPrefs.GetInt(PrefKeys.Graphics);
        if (stored is >= 0 and <= 2)
        {
            ShowGraphicsFill(stored);
            OnGraphicButtons();
        }
        QualitySettings.SetQualityLevel(stored);

        ApplySide(PlayerPrefs.GetInt(PrefKeys.ControlDirection));

        // Scheme.
        HideHighlights();
        int scheme = PlayerPrefs.GetInt(PrefKeys.Controls);
        if (scheme is >= 0 and <= 2) ApplyScheme(scheme);

        // Shadows, from the pending setting.
        ShowShadows(ShadowValue);

        PlayerPrefs.SetInt(PrefKeys.FirstRunSet, 1);
    }

    // ---- scheme and side -----------------------------------------------------------------------

    public void SetControls(int _index)
    {
        Click();
        PickScheme(_index);
    }

    protected void PickScheme(int _index)
    {
        HideHighlights();
        controlsValue = controlsFinal_Values = _index;
        if (_index is >= 0 and <= 2) ApplyScheme(_index);
    }

    /// <summary>Side switch: the other layout, with the scheme shown again in it. Stored only by Save.</summary>
    public virtual void OnFlipControl()
    {
        Click();
        flipValue = flipValue == 0 ? 1 : 0;
        ShowLayouts(flipValue);
        PickScheme(controlsValue);
        flipValue_Final = flipValue;
    }

    /// <summary>The scheme panel laid out for the side in the store (0 left, 1 right; anything else: left as it is).</summary>
    protected virtual void ApplySide(int direction)
    {
        if (direction is 0 or 1) ShowLayouts(direction);
    }

    protected void ShowLayouts(int direction)
    {
        bool right = direction == 1;
        leftsideControl?.SetActive(!right);
        rightSideControl?.SetActive(right);
        FlipChild()?.SetActive(right);
    }

    protected GameObject? FlipChild() => flipBTN != null && flipBTN.transform.childCount > 0 ? flipBTN.transform.GetChild(0).gameObject : null;

    /// <summary>Puts scheme 0..2 into effect and shows its highlight in both layouts.</summary>
    protected virtual void ApplyScheme(int scheme)
    {
        VehicleSettings.controllerKind = KindOf(scheme);
        ShowHighlight(scheme);
    }

    public static MobileControllerKind KindOf(int scheme) => scheme switch
    {
        1 => MobileControllerKind.SteeringWheel,
        2 => MobileControllerKind.Tilt,
        _ => MobileControllerKind.TouchButtons,
    };

    protected void HideHighlights()
    {
        for (int i = 0; i < controlsGlowLeft.Length; i++)
        {
            controlsGlowLeft[i].SetActive(false);
            if (i < controlsGlowRight.Length) controlsGlowRight[i].SetActive(false);
        }
    }

    protected void ShowHighlight(int scheme)
    {
        if (scheme < controlsGlowLeft.Length) controlsGlowLeft[scheme].SetActive(true);
        if (scheme < controlsGlowRight.Length) controlsGlowRight[scheme].SetActive(true);
    }

    // ---- sensitivity (stored at every change) --------------------------------------------------

    public void SteerSensitivityLeftButton()
    {
        if (SteeringFill == null || !(SteeringFill.value > 0f)) return;
        SteeringFill.SetValueWithoutNotify(SteeringFill.value - Step);
        steerValue = SteeringFill.value;
        if (steerValue <= 0f) SwitchOff(SteerLeft);
        SwitchOn(SteerRight);
        StoreSensitivity(SteeringFill.value);
    }

    public void SteerSensitivityRightButton()
    {
        if (SteeringFill == null || !(SteeringFill.value < 1f)) return;
        SteeringFill.SetValueWithoutNotify(SteeringFill.value + Step);
        steerValue = SteeringFill.value;
        if (steerValue == 1f) SwitchOff(SteerRight);
        SwitchOn(SteerLeft);
        StoreSensitivity(SteeringFill.value);
    }

    /// <summary>The player moved the sensitivity slider.</summary>
    public void OnSliderSteerSensitivity()
    {
        if (SteeringFill == null) return;
        steerValue = SteeringFill.value;
        if (steerValue == 1f)
        {
            Debug.Log("comp");
            SwitchOff(SteerRight);
        }
        else if (steerValue == 0f) SwitchOff(SteerLeft);
        else { SwitchOn(SteerLeft); SwitchOn(SteerRight); }
        StoreSensitivity(steerValue);
    }

    static void StoreSensitivity(float slider)
    {
        VehicleSettings.gyroSensitivity = slider * 5f;
        PlayerPrefs.SetFloat(PrefKeys.SteerSens, slider * 5f);
    }

    public void SteerLeftDown() => isLeft = true;
    public void SteerLeftUp() => isLeft = false;
    public void SteerRightDown() => isRight = true;
    public void SteerRightUp() => isRight = false;

    // ---- volumes (previewed, stored by Save) ---------------------------------------------------

    public void OnSoundLeft() => StepVolume(soundFill, -Step, leftSound, rightSound, music: false);
    public void OnSoundRight() => StepVolume(soundFill, Step, rightSound, leftSound, music: false);
    public void OnMusicLeft() => StepVolume(musicFill, -Step, leftMusic, rightMusic, music: true);
    public void OnMusicRight() => StepVolume(musicFill, Step, rightMusic, leftMusic, music: true);

    void StepVolume(Slider? slider, float by, Button? self, Button? opposite, bool music)
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(slider.value + by);
        TakeVolume(slider.value, music);
        if (by < 0f ? slider.value == 0f : slider.value == 1f) SwitchOff(self);
        SwitchOn(opposite);
    }

    public void OnSliderSounds() => SliderVolume(soundFill, leftSound, rightSound, music: false);
    public void OnSliderMusic() => SliderVolume(musicFill, leftMusic, rightMusic, music: true);

    void SliderVolume(Slider? slider, Button? down, Button? up, bool music)
    {
        if (slider == null) return;
        float v = slider.value;
        TakeVolume(v, music);
        if (v == 1f) SwitchOff(up);
        else if (v == 0f) SwitchOff(down);
        else { SwitchOn(down); SwitchOn(up); }
    }

    void TakeVolume(float v, bool music)
    {
        if (music) { GameMusicValue = v; SetMusicVolume(v); }
        else { ClickSoundsValue = v; SetClickVolume(v); }
    }

    void SetClickVolume(float v)
    {
        if (ClickSoundAudioSource != null) ClickSoundAudioSource.volume = v;
    }

    // The music player keeps its own level for the scene it plays in; the screen hands it the player's choice.
    void SetMusicVolume(float v)
    {
        AudioLevels.musicPreview = v;
        ShowMusicVolume();
    }

    void ShowMusicVolume()
    {
        if (GameMusicAudioSource != null) GameMusicAudioSource.volume = AudioLevels.MusicVolumeFor(SceneManager.activeScene.name);
    }

    public void OnLeftSoundDown() => IsLeftSound = true;
    public void OnLeftSoundUp() => IsLeftSound = false;
    public void OnRightSoundDown() => IsRightSound = true;
    public void OnRightSoundUp() => IsRightSound = false;
    public void OnLeftMusicDown() => IsLeftMusic = true;
    public void OnLeftMusicUp() => IsLeftMusic = false;
    public void OnRightMusicDown() => IsRightMusic = true;
    public void OnRightMusicUp() => IsRightMusic = false;

    /// <summary>Held arrows step once a frame, whatever the time scale (they work in a paused level).</summary>
    protected override void Update() => HeldSteps();

    protected void HeldSteps()
    {
        if (isLeft) SteerSensitivityLeftButton();
        if (isRight) SteerSensitivityRightButton();
        if (IsLeftSound) OnSoundLeft();
        if (IsRightSound) OnSoundRight();
        if (IsLeftMusic) OnMusicLeft();
        if (IsRightMusic) OnMusicRight();
    }

    // ---- graphics ------------------------------------------------------------------------------

    public void SetGfxRight() => StepGraphics(+1);
    public void SetGfxLeft() => StepGraphics(-1);

    void StepGraphics(int by)
    {
        Click();
        // No bound here: the arrow at the end of the range is switched off.
        tempValueofGraphics += by;
        int level = (int)tempValueofGraphics;
        if (tempValueofGraphics is 0f or 1f or 2f) ShowGraphicsFill(level);
        QualitySettings.SetQualityLevel(level);
        graphicsFinal_Value = tempValueofGraphics;
        OnGr();
        ApplyShadows(ShadowValue);
    }

    void ShowGraphicsFill(int level)
    {
        PlayerPrefs.SetFloat(PrefKeys.GraphicImg, GraphicFills[level]);
        if (gfxImg != null) gfxImg.fillAmount = PlayerPrefs.GetFloat(PrefKeys.GraphicImg);
    }

    /// <summary>The graphics arrows for the stored level.</summary>
    public void OnGraphicButtons() => GraphicsArrows(PlayerPrefs.GetInt(PrefKeys.Graphics));

    /// <summary>The graphics arrows for the level shown.</summary>
    public void OnGr() => GraphicsArrows(tempValueofGraphics);

    void GraphicsArrows(float level)
    {
        switch (level)
        {
            case 0f: SwitchOff(leftGfxButton); SwitchOn(rightGfxButton); break;
            case 1f: SwitchOn(leftGfxButton); SwitchOn(rightGfxButton); break;
            case 2f: SwitchOff(rightGfxButton); SwitchOn(leftGfxButton); break;
            default: return;
        }
        OnGraphicsLevel((int)level);
    }

    /// <summary>What else a graphics level sets besides the arrows (the in-level screen sets the traffic).</summary>
    protected virtual void OnGraphicsLevel(int level) { }

    // ---- shadows -------------------------------------------------------------------------------

    public void ShadowOn() { Click(); ShadowValue = 1; ShowShadows(1); }
    public void ShadowOff() { Click(); ShadowValue = 0; ShowShadows(0); }

    void ShowShadows(int value)
    {
        if (value is not (0 or 1)) return;
        ApplyShadows(value);
        ShadowOnObj?.SetActive(value == 0);
        ShadowOffObj?.SetActive(value == 1);
    }

    static void ApplyShadows(int value)
    {
        if (value == 0) QualitySettings.shadows = ShadowQuality.Disable;
        else if (value == 1) QualitySettings.shadows = ShadowQuality.All;
    }

    // ---- save and cancel -----------------------------------------------------------------------

    public void SaveSettings()
    {
        Click();
        PlayerPrefs.SetInt(PrefKeys.Graphics, (int)graphicsFinal_Value);
        PlayerPrefs.SetInt(PrefKeys.Controls, controlsFinal_Values);
        PlayerPrefs.SetFloat(PrefKeys.ClickSound, ClickSoundsValue);
        PlayerPrefs.SetFloat(PrefKeys.GameSound, GameMusicValue);
        PlayerPrefs.SetInt(PrefKeys.Shadow, ShadowValue);
        PlayerPrefs.SetInt(PrefKeys.ControlDirection, flipValue_Final);
        CheckBeforeSavingSettings();
    }

    /// <summary>The apply step of Save.</summary>
    public void CheckBeforeSavingSettings()
    {
        ApplyShadows(ShadowValue);
        if (soundFill != null) SetClickVolume(soundFill.value);
        AudioLevels.musicPreview = null;
        ShowMusicVolume();
        ApplySavedSide(PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        HideHighlights();
        if (controlsValue is >= 0 and <= 2) ApplyScheme(controlsValue);
        if (tempValueofGraphics is 0f or 1f or 2f)
        {
            ShowGraphicsFill((int)tempValueofGraphics);
            OnGr();
        }
        QualitySettings.SetQualityLevel((int)tempValueofGraphics);
        SetLanguage.setLanguageInstance?.SaveNewSelectedLanguage();
    }

    /// <summary>Save's side step: the scheme panel's layouts by the stored side.</summary>
    protected virtual void ApplySavedSide(int direction)
    {
        if (direction is 0 or 1) ShowLayouts(direction);
    }

    public void CancelSettings()
    {
        Click();
        AudioLevels.musicPreview = null;
        SettingsCheck();
    }

    // ---- arrows --------------------------------------------------------------------------------

    /// <summary>An arrow that can be used: interactable, with its second child shown.</summary>
    protected static void SwitchOn(GameObject? arrow) => Switch(arrow?.GetComponent<Button>(), true);
    protected static void SwitchOff(GameObject? arrow) => Switch(arrow?.GetComponent<Button>(), false);
    protected static void SwitchOn(Button? arrow) => Switch(arrow, true);
    protected static void SwitchOff(Button? arrow) => Switch(arrow, false);

    static void Switch(Button? arrow, bool on)
    {
        if (arrow == null) return;
        arrow.interactable = on;
        if (arrow.transform.childCount > 1) arrow.transform.GetChild(1).gameObject.SetActive(on);
    }

    /// <summary>Button clicks of the screen, at the click volume being set.</summary>
    protected void Click()
    {
        if (ClickSoundAudioSource is { isActiveAndEnabled: true } s && s.clip != null) s.PlayOneShot(s.clip);
    }
}
