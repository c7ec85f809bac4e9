namespace Kerbside.Glue;

/// <summary>
/// The garage's camera and readout: the camera backs off for long buses and closes in on short ones,
/// "BUS 3 OF 10" follows the browsing, and the pad's shoulder buttons browse.
/// </summary>
public sealed class GarageView : Behaviour
{
    public CarChange? garage;
    public Transform? cameraRig;
    public Vector3 lookAt;
    /// <summary>Where the camera looks from, as a direction away from <see cref="lookAt"/>.</summary>
    public Vector3 away = Vector3.Normalize(new Vector3(-0.62f, 0.32f, -0.72f));
    public float[] lengths = Array.Empty<float>();
    public Text? counter;
    /// <summary>The typed name: its size is chosen for the whole name, so it does not shrink as it types.</summary>
    public Text? nameText;
    public int nameSize = 62;

    int _shown = -1;

    /// <summary>How far the camera stands from the stand for a bus of this length.</summary>
    public static float DistanceFor(float length) => 9f + length * 1.15f;

    protected override void Start() => Place(snap: true);

    protected override void Update()
    {
        if (garage == null) return;
        int i = garage.activeObjectIdx;
        if (i != _shown)
        {
            _shown = i;
            if (counter != null) counter.text = $"BUS {i + 1} OF {garage.carList.Length}";
            FitName(i);
        }
        if (Input.GetButtonDown(GamepadButton.LeftBumper) && garage.leftButton is { } l && l.IsInteractable()) garage.LeftFun();
        if (Input.GetButtonDown(GamepadButton.RightBumper) && garage.rightButton is { } r && r.IsInteractable()) garage.RightFun();
        Place(snap: false);
    }

    void FitName(int i)
    {
        if (nameText?.rectTransform is not { } rt || i < 0 || i >= garage!.busNameStrg.Length) return;
        float room = rt.sizeDelta.X;
        int size = nameSize;
        while (size > 30 && Text.Measure(garage.busNameStrg[i], size, nameText.bold) > room) size -= 2;
        nameText.fontSize = size;
    }

    void Place(bool snap)
    {
        if (garage == null || cameraRig == null) return;
        int i = garage.activeObjectIdx;
        float length = i >= 0 && i < lengths.Length ? lengths[i] : 12f;
        var target = lookAt + away * DistanceFor(length);
        float k = snap ? 1f : 1f - MathF.Exp(-4f * Time.unscaledDeltaTime);
        cameraRig.position = Vector3.Lerp(cameraRig.position, target, k);
        cameraRig.LookAt(lookAt);
    }
}
