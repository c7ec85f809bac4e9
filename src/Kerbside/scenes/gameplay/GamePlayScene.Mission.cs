namespace Kerbside.Scenes.GamePlay;

/// <summary>
/// What turns the city into the level's mission: the stops' outlines and danger zones, the landing zone,
/// the assist objects, the passengers' clock and offer, the rewind offer and the camera views.
/// </summary>
public static partial class GamePlayScene
{
    static void Mission(LevelBuild b)
    {
        Route(b);
        Places(b);
        Assists(b);
        Offers(b);
    }

    /// <summary>Every place's outline lights up under an aligned vehicle; each bus stop's carriageway is a danger zone for passengers; a landing place has its landing zone.</summary>
    static void Places(LevelBuild b)
    {
        for (int i = 0; i < b.parking.transform.childCount; i++)
        {
            var group = b.parking.transform.GetChild(i);
            for (int c = 0; c < 2 && c < group.childCount; c++)
            {
                var place = group.GetChild(c);
                var marker = place.Find("Marker");
                var outline = place.Find("Outline")?.GetComponent<MeshRenderer>();
                if (marker != null && outline != null) place.gameObject.AddComponent<BayOutline>(o => { o.marker = marker; o.outline = outline; });
                if (marker == null) continue;
                if (marker.gameObject.CompareTag(Tags.PlaneEnd)) LandingZone(place, b);
                else DangerZone(place);
            }
        }
    }

    /// <summary>The lane beside the bay, on the far side from the kerb: a passenger who walks into it is in the traffic.</summary>
    static void DangerZone(Transform place)
    {
        var zone = new GameObject("Traffic Zone", place) { layer = Layers.IgnoreRaycast };
        zone.transform.localPosition = new Vector3(-CityLayout.LaneWidth, 1f, 0f);
        zone.AddComponent<BoxCollider>(c => { c.size = new Vector3(CityLayout.LaneWidth, 2f, StopGroups.BayLength + 6f); c.isTrigger = true; });
        zone.AddComponent<End>();
    }

    /// <summary>A thin zone lying on the runway over the landing place: an aircraft down on its wheels in it has landed.</summary>
    static void LandingZone(Transform place, LevelBuild b)
    {
        var plane = b.kind == LevelKind.SecondAircraft ? b.jet2 : b.jet;
        var zone = new GameObject("Landing Zone", place) { layer = Layers.IgnoreRaycast };
        zone.transform.localPosition = new Vector3(0f, 1.5f, 0f);
        zone.AddComponent<BoxCollider>(c => { c.size = new Vector3(StopGroups.LandingSize.X, 3f, StopGroups.LandingSize.Y); c.isTrigger = true; });
        zone.AddComponent<Planeland>(p => p.cam = plane.transform.FindDeep("Camera")?.gameObject);
    }

    /// <summary>The five assist objects, one per hard stretch; the level's own is switched on by the manager.</summary>
    static void Assists(LevelBuild b)
    {
        var holder = new GameObject("Assists");
        var helpers = new GameObject[5];
        var spots = b.content.assists;
        for (int i = 0; i < helpers.Length; i++)
        {
            var spot = i < spots.Length ? spots[i] : new Pose(0, 0, 0);
            helpers[i] = AssistObject(holder.transform, $"Assist {i + 1}", spot);
            helpers[i].SetActive(false);
        }
        holder.AddComponent<SecurityManage>(m => m.SecuritHelp = helpers);
    }

    /// <summary>The passengers' clock and its offer, the rewind offer and the camera views, wired to their buttons and keys.</summary>
    static void Offers(LevelBuild b)
    {
        var hud = b.hud;
        var countdown = hud.hood.gameObject.AddComponent<PassengerCountdown>(c => c.hud = hud.hood);
        hud.moreTime.onClick.AddListener(countdown.MoreTime);
        hud.newPassengers.onClick.AddListener(countdown.NewStop);
        hud.giveUp.onClick.AddListener(countdown.GiveUp);
        if (b.kind != LevelKind.Bus) return;

        hud.rewindButton.onDown.AddListener(() => TimeBody.instance?.StartRewind());
        hud.rewindButton.onUp.AddListener(() => TimeBody.instance?.StopRewind());
        hud.hood.gameObject.AddComponent<RewindOffer>(r => { r.offer = hud.hood.savemeImage; });

        var rig = b.rig;
        var modes = rig.AddComponent<CameraModes>(m => m.chase = rig.GetComponent<SmoothFollowCSharp1>());
        hud.cameraButton.onClick.AddListener(modes.Next);
        if (hud.hood.GetComponent<HudKeys>() is { } keys) keys.cameraButton = hud.cameraButton;
    }

    /// <summary>
    /// An assist object at a hard corner: a marshal in a bright vest on the pavement with a sign, and a
    /// zone on the approach; the bus arriving lights the chevron boards that show the way round.
    /// </summary>
    static GameObject AssistObject(Transform parent, string name, Pose spot)
    {
        var root = new GameObject(name, parent);
        root.transform.position = spot.Position();
        root.transform.rotation = spot.Rotation;
        float kerb = CityLayout.RoadHalfWidth + 1.2f;
        var marshal = Passenger.Create(root.transform, "Marshal", 4, new Material(Color.white, "Marshal"));
        marshal.transform.localPosition = new Vector3(kerb, CityLayout.KerbHeight, 0f);
        marshal.transform.localRotation = Rotation.Euler(0, 270f, 0);
        if (marshal.GetComponent<BoxCollider>() is { } body) body.isTrigger = true; // a marshal is not a passenger to run over
        marshal.tag = Tags.Untagged;
        var vest = new MeshBuilder();
        vest.Box(new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.46f, 0.28f), Color.Hex(0xF5E100));
        vest.Cylinder(new Vector3(0.35f, 1.45f, 0.1f), 0.03f, 1.0f, 6, WorldPalette.MetalLight);
        vest.Disc(new Vector3(0.35f, 2.0f, 0.13f), 0.24f, 12, Color.Hex(0xE8402A), Vector3.UnitZ);
        var vestGo = new GameObject("Vest", marshal.transform);
        vestGo.AddComponent<MeshFilter>().mesh = vest.ToMesh("Vest");
        vestGo.AddComponent<MeshRenderer>(r => r.material = new Material(Color.white, "Vest") { emission = Color.Hex(0x3A3300) });

        // The chevron boards across the corner, dark until the bus comes.
        var on = new GameObject("Help On", root.transform);
        var boards = new MeshBuilder();
        var amber = Color.Hex(0xFFB000);
        for (int k = 0; k < 3; k++)
        {
            var at = new Vector3(kerb + 0.4f, CityLayout.KerbHeight + 1.3f, 6f + k * 2.2f);
            boards.Box(at, new Vector3(0.08f, 0.9f, 1.6f), Color.Hex(0x222222));
            boards.Plane(at + new Vector3(-0.05f, 0.1f, 0), new Vector2(0.9f, 0.18f), amber, 35f);
        }
        on.AddComponent<MeshFilter>().mesh = boards.ToMesh("Chevrons");
        on.AddComponent<MeshRenderer>(r => r.material = new Material(Color.white, "Chevrons") { emission = amber * 0.8f });
        on.SetActive(false);

        var zone = new GameObject("Approach", root.transform) { layer = Layers.IgnoreRaycast };
        zone.transform.localPosition = new Vector3(0, 2f, -25f);
        zone.AddComponent<BoxCollider>(c => { c.size = new Vector3(CityLayout.RoadHalfWidth * 2f, 4f, 20f); c.isTrigger = true; });
        zone.AddComponent<SecurityScript>(s => s.securityON = on);
        return root;
    }
}
