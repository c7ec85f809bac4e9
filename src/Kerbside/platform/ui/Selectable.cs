namespace Kerbside.Engine;

/// <summary>Whether keyboard and pad focus can land on a control.</summary>
public enum Navigation { Automatic, None }

/// <summary>A control the pointer can press, or the keyboard and pad focus (<see cref="UiFocus"/>): a button or a slider.</summary>
public abstract class Selectable : Behaviour
{
    bool _interactable = true;

    /// <summary><see cref="Navigation.None"/> keeps keyboard and pad focus off this control (held pedals, say).</summary>
    public Navigation navigation = Navigation.Automatic;

    /// <summary>Where keyboard focus starts when this control's screen or popup comes up; Enter presses it
    /// even before the focus mark shows.</summary>
    public bool defaultFocus;

    /// <summary>The graphic that shows presses (by default the image on the same object).</summary>
    public Graphic? targetGraphic;

    /// <summary>Multiplies the colours of the control and everything on it while it is not interactable.</summary>
    public Color disabledTint = new(0.85f, 0.85f, 0.85f, 0.5f);

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>A control that is not interactable still stops the pointer, but does nothing.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) UiEvents.Release(this);
        }
    }

    internal Graphic? target => targetGraphic ?? GetComponent<Graphic>();

    /// <summary>Interactable itself, enabled, and not inside a canvas group that switches controls off.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
    /// <summary>The press ends; <paramref name="over"/> says whether the pointer is still over this control.</summary>
    internal virtual void PointerUp(Vector2 screen, bool over) { }
    /// <summary>The press ends without a release: the control went away or was switched off.</summary>
    internal virtual void PointerCancel() { }
    /// <summary>Left or right while focused; true if the control used it (a slider moves) rather than the focus.</summary>
    internal virtual bool FocusStep(int dx) => false;

    protected override void OnDisable() => UiEvents.Release(this);
}

/// <summary>
/// A pressable control. <see cref="onClick"/> fires when a press is released over the same button;
/// <see cref="onDown"/> and <see cref="onUp"/> bracket every press (for held pedals and repeats), and
/// <see cref="onUp"/> also fires if the button goes away while held, so nothing stays stuck down.
/// </summary>
public sealed class Button : Selectable
{
    public readonly UiEvent onClick = new();
    public readonly UiEvent onDown = new();
    public readonly UiEvent onUp = new();

    /// <summary>Multiplies the target graphic's colour while pressed.</summary>
    public Color pressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Shrinks the button (about its pivot) while pressed, so the press is felt.</summary>
    public float pressedScale = 0.93f;

    public bool isPressed { get; private set; }

    internal override void PointerDown(Vector2 screen)
    {
        isPressed = true;
        onDown.Invoke();
    }

    internal override void PointerUp(Vector2 screen, bool over)
    {
        if (!isPressed) return;
        isPressed = false;
        onUp.Invoke();
        if (over && IsInteractable()) onClick.Invoke();
    }

    internal override void PointerCancel()
    {
        if (!isPressed) return;
        isPressed = false;
        onUp.Invoke();
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along it. It moves its fill (right anchor) and handle (both horizontal anchors) to match.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();

    // A slider that cannot be dragged is a gauge (a loading bar, say): it keeps its colours.
    public Slider() => disabledTint = Color.white;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    float _value;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : Mathf.InverseLerp(minValue, maxValue, _value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    /// <summary>Places fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    protected override void Awake() => UpdateVisuals();

    /// <summary>The strip the value runs along: the handle's or fill's parent, else the slider itself.</summary>
    RectTransform? Track => handleRect?.parent as RectTransform ?? fillRect?.parent as RectTransform ?? rectTransform;

    internal override void PointerDown(Vector2 screen) => DragTo(screen);
    internal override void PointerDrag(Vector2 screen) => DragTo(screen);

    /// <summary>How far one left or right press moves a focused slider: a tenth of its range, or one whole step.</summary>
    public float keyboardStep => wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 10f;

    internal override bool FocusStep(int dx)
    {
        value += MathF.Sign(dx) * (maxValue >= minValue ? 1f : -1f) * keyboardStep;
        return true;
    }

    void DragTo(Vector2 screen)
    {
        var track = Track;
        if (track == null || !track.ScreenToLocal(screen, out var p)) return;
        var r = track.rect;
        if (r.width <= 0f) return;
        normalizedValue = Mathf.Clamp01((p.X - r.xMin) / r.width);
    }
}
