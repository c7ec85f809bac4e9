namespace Kerbside.Mission;

/// <summary>
/// Sits on a child of the player's vehicle and turns stopping on a stop marker into progress: it looks
/// straight down every frame, fills the parking meter while the vehicle stands aligned on a marker, and
/// when the meter is full freezes the vehicle and starts that stop's transfer — boarding, alighting with
/// its pay, or the end of a flight. It also decides whether a drop-off reaches the level's cash target.
/// </summary>
public class RayCastControllerScript : Behaviour
{
    public static RayCastControllerScript? instance;

    /// <summary>Degrees between the vehicle and the marker below it, as last measured.</summary>
    float angle;
    HoodScript? hoodObj;
    GameManager? gameManagerObj;
    public int currentPassengers;

    /// <summary>
    /// An aircraft has to be down on its wheels over its landing place: the ray has no length limit, so
    /// without this a low pass along the runway would count as a landing.
    /// </summary>
    public Func<bool>? onTheGround;

    /// <summary>The last measured alignment, for the bay's outline.</summary>
    public float alignment => angle;
    /// <summary>The marker below the vehicle on the last frame, or null.</summary>
    public Transform? markerBelow { get; private set; }

    public const float AlignedBelow = 5f, FillPerFrame = 0.03f;

    /// <summary>What the ray looks at: everything but the route's gates and other ray-blind helpers, and the vehicle's own pieces (an aircraft's wing lies under its fuselage).</summary>
    static readonly int RayLayers = Layers.AllBut(Layers.IgnoreRaycast, Layers.Player);

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        hoodObj = HoodScript.instance ?? GameObject.FindObjectOfType<HoodScript>();
        gameManagerObj = GameManager.instance ?? GameObject.FindObjectOfType<GameManager>();
    }

    protected override void Update()
    {
        if (!Physics.Raycast(transform.position, -Vector3.UnitY, out var hit, float.PositiveInfinity, RayLayers)) return;
        var meter = hoodObj?.parkingImage;
        var tag = hit.collider.tag;
        if (tag != Tags.StartPoint && tag != Tags.EndPoint && tag != Tags.PlaneEnd)
        {
            markerBelow = null;
            ShowMeter(meter, false);
            if (meter != null) meter.fillAmount = 0f;
            return;
        }

        var marker = hit.collider.transform;
        markerBelow = marker;
        // To a thousandth of a degree: a bus turned by exactly 5° measures 4.99996 in floats.
        angle = MathF.Round(Vector3Angle(marker.forward, transform.forward), 3);
        if (angle >= AlignedBelow) return;
        if (tag == Tags.PlaneEnd && onTheGround != null && !onTheGround()) return;
        if (meter == null) return;
        ShowMeter(meter, true);
        meter.fillAmount = Mathf.Clamp01(meter.fillAmount + FillPerFrame);
        if (meter.fillAmount != 1f) return;

        if (tag == Tags.StartPoint) Board(hit.collider);
        else if (tag == Tags.EndPoint) Alight(hit.collider);
        else Land();
    }

    static float Vector3Angle(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Mathf.Clamp(d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>The meter's own object, or the holder it sits in on the HUD.</summary>
    static void ShowMeter(Image? meter, bool on)
    {
        if (meter == null) return;
        var holder = meter.transform.parent is { } p && p.gameObject.name == "ParkingMeter" ? p.gameObject : meter.gameObject;
        if (holder.activeSelf != on) holder.SetActive(on);
    }

    void Board(Collider marker)
    {
        var hud = hoodObj!;
        ShowMeter(hud.parkingImage, false);
        hud.passengerpicPanel1?.gameObject.SetActive(true);
        HideControls(hud);
        marker.transform.parent?.gameObject.SetActive(false);
        Freeze(true);
    }

    void Alight(Collider marker)
    {
        var hud = hoodObj!;
        LeaveTheVehicleOpen(hud);
        hud.passengerdropPanel1?.gameObject.SetActive(true);
        marker.transform.parent?.gameObject.SetActive(false);
        Freeze(true);

        var config = BusCameraConfig.instance;
        config?.splinesHolder?.SetActive(true);
        var passengers = CurrentPassengers();
        for (int k = 0; k < 3 && passengers != null && k < passengers.childCount; k++)
        {
            var p = passengers.GetChild(k).gameObject;
            if (p.GetComponent<BoxCollider>() is { } box) box.enabled = false;
            var follower = p.GetComponent<SplineFollower>() ?? p.AddComponent<SplineFollower>();
            follower.motion.applyRotation = RotationAxes.Y;
            follower.spline = Path(config, k);
            follower.updateMethod = SplineUpdateMethod.FixedUpdate;
            follower.physicsMode = FollowerPhysicsMode.Rigidbody;
            follower.wrapMode = SplineWrapMode.Default;
            follower.direction = SplineDirection.Backward;
            follower.startPosition = 1f;
            follower.Restart(1f); // the boarding's follower is reused: back to the far end of its path
            p.GetComponent<Animator>()?.SetBool(Tags.IsParked, true);
        }
        Invoke(nameof(OnChange), 2f);
    }

    void Land()
    {
        var hud = hoodObj!;
        LeaveTheVehicleOpen(hud);
        Freeze(true);
        if (hud.gameComplete != null) PanelSlides.In(hud.gameComplete.transform);
        DOVirtual.DelayedCall(1.5f, LevelComplete, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>Alighting's first step, shared by the landing: meter away, the body lets walkers through, nobody aboard, no controls.</summary>
    void LeaveTheVehicleOpen(HoodScript hud)
    {
        ShowMeter(hud.parkingImage, false);
        if (Body() is { } box) box.isTrigger = true;
        hud.picDone = false;
        HideControls(hud);
    }

    /// <summary>
    /// Two seconds into a drop-off: the side camera watches the door swing open. Whether the level is
    /// complete is the drop-off's pay to decide (<see cref="ActivitiesOnPassengerDrop"/>), so a drop-off
    /// short of the cash target leaves the level running for another round.
    /// </summary>
    public void OnChange()
    {
        var hud = hoodObj;
        var config = BusCameraConfig.instance;
        if (config?.sideCamera != null)
        {
            if (hud?.mainCamera != null) hud.mainCamera.enabled = false;
            config.sideCamera.SetActive(true);
        }
        if (config?.gate?.GetComponent<HorizontalRotation>() is { } door) door.enabled = true;
        CancelInvoke(nameof(OnChange));
    }

    /// <summary>Pays for a drop-off by the passengers' time left, and ends the level once its cash target is reached.</summary>
    public void ActivitiesOnPassengerDrop()
    {
        var hud = hoodObj;
        if (hud == null) return;
        int amount = MissionRules.DropOffPay(hud.passengerTime);
        PlayerPrefs.SetInt(PrefKeys.Earning, PlayerPrefs.GetInt(PrefKeys.Earning) + amount);
        int e = PlayerPrefs.GetInt(PrefKeys.Earning);
        if (e < CashTarget())
        {
            hud.DollarFun();
            DOVirtual.DelayedCall(3f, GoodJobFun, ignoreTimeScale: true).SetTarget(this);
            if (hud.dollarSign != null)
            {
                var t = hud.dollarSign.transform;
                t.DOLocalMoveY(0f, DefaultTweenSeconds).SetEase(Ease.InOutBounce);
                t.DOLocalMoveY(-1000f, DefaultTweenSeconds).SetEase(Ease.Linear).SetDelay(2f);
            }
        }
        else
        {
            if (hud.gameComplete != null) PanelSlides.In(hud.gameComplete.transform);
            DOVirtual.DelayedCall(1.5f, LevelComplete, ignoreTimeScale: true).SetTarget(this);
        }
    }

    /// <summary>How long the cash sign takes for each of its moves.</summary>
    const float DefaultTweenSeconds = 1f;

    /// <summary>The level's cash target; a level outside the table has none to reach.</summary>
    int CashTarget()
    {
        var gm = gameManagerObj;
        int k = PlayerPrefs.GetInt(PrefKeys.Level) - 1;
        return gm != null && k >= 0 && k < gm.missionAchivement.Length ? gm.missionAchivement[k] : 0;
    }

    public void GoodJobFun()
    {
        var good = hoodObj?.goodJob;
        if (good == null) return;
        PanelSlides.In(good.transform);
        DOVirtual.DelayedCall(2f, MoveGoodJob, ignoreTimeScale: true).SetTarget(this);
    }

    public void MoveGoodJob()
    {
        var good = hoodObj?.goodJob;
        if (good != null) PanelSlides.Out(good.transform);
    }

    /// <summary>The level-complete step: the HUD ends the level as completed on its next unpaused frame.</summary>
    public void LevelComplete()
    {
        var hud = hoodObj;
        if (hud == null) return;
        hud.endPosition = true;
        hud.gameOver = false;
    }

    public void LeaveForNewPassenger()
    {
        var stops = gameManagerObj?.parkingPoints;
        int k = hoodObj?.randomNum ?? -1;
        if (stops == null || k < 0 || k >= stops.Count) return;
        var group = stops[k].transform;
        group.gameObject.SetActive(false);
        if (group.childCount > 0) group.GetChild(0).gameObject.SetActive(true);
        if (group.childCount > 2) group.GetChild(2).gameObject.SetActive(false);
    }

    public void LeaveForDestination()
    {
        Freeze(false);
        if (Body() is { } box) box.isTrigger = false;
    }

    /// <summary>The three passengers of the level's stop, or null.</summary>
    Transform? CurrentPassengers()
    {
        var gm = gameManagerObj;
        if (gm == null) return null;
        int k = gm.levelpref - 1;
        if (k < 0 || k >= gm.parkingPoints.Count) return null;
        var group = gm.parkingPoints[k].transform;
        return group.childCount > 2 ? group.GetChild(2) : null;
    }

    static SplinePath? Path(BusCameraConfig? config, int k)
    {
        var holder = config?.splinesHolder?.transform;
        return holder != null && k < holder.childCount ? holder.GetChild(k).GetComponent<SplinePath>() : null;
    }

    /// <summary>The vehicle body's box collider: on the controller's parent.</summary>
    BoxCollider? Body() => transform.parent?.GetComponent<BoxCollider>();

    /// <summary>Freezing sets all six constraints of the vehicle's body; releasing clears them.</summary>
    void Freeze(bool on)
    {
        var rb = GetComponentInParent<Rigidbody>();
        if (rb == null) return;
        rb.constraints = on ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
        if (on) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
    }

    static void HideControls(HoodScript hud)
    {
        if (hud.controls?.GetComponent<CanvasGroup>() is { } g) { g.alpha = 0f; g.blocksRaycasts = false; }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
