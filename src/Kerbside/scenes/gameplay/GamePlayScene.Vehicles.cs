namespace Kerbside.Scenes.GamePlay;

/// <summary>The bus templates and the two aircraft, with what the mission adds to each.</summary>
public static partial class GamePlayScene
{
    static GameObject MakeBus(BusInfo info, HudParts hud)
    {
        var bus = BusModel.Build(info);
        var t = bus.transform;
        var gate = t.FindDeep("Door")?.gameObject;
        if (gate != null) gate.AddComponent<HorizontalRotation>(r => r.value = 80f).enabled = false;
        bus.AddComponent<BusCameraConfig>(c =>
        {
            c.gate = gate;
            c.lights = t.FindDeep("Lights")?.gameObject;
            c.sideCamera = t.FindDeep("SideCamera")?.gameObject;
            // The passengers' walking paths, fitted to this bus's door; the transfers switch them on.
            c.splinesHolder = t.Find(WalkingPaths.HolderName)?.gameObject;
        });
        t.FindDeep("Lights")?.gameObject.SetActive(false);
        bus.AddComponent<VehicleInput>(i => i.touch = hud.touch);
        hud.speedometer.vehicle = bus.GetComponent<VehicleController>();
        bus.AddComponent<EngineSound>();
        bus.AddComponent<HoldWhilePaused>();
        ParkingSensor(bus, 1.2f);
        bus.AddComponent<TimeBody>();
        BackDoor(bus, gate);
        return bus;
    }

    static GameObject Aircraft(GameObject plane, bool used, LevelBuild b, FlightButtons buttons)
    {
        if (used && b.level >= 1 && b.level <= b.content.LevelCount)
        {
            var spawn = b.content.levels[b.level - 1].spawn;
            plane.transform.position = spawn.Position(plane.transform.position.Y);
            plane.transform.rotation = spawn.Rotation;
        }
        var cam = plane.transform.FindDeep("Camera")?.gameObject;
        plane.AddComponent<OnBlast>(o =>
        {
            o.jetPlane = plane.transform.FindDeep("Body")?.gameObject ?? plane;
            o.cam = cam;
            o.emit_object = plane;
            o._object = Wreck;
            o.blast = Explosion.Template;
            o.blastclick = b.crash;
        });
        plane.AddComponent<HoldWhilePaused>();
        var record = plane.AddComponent<FlightRecord>();
        ParkingSensor(plane, 0f).onTheGround = () => record.landed;
        var hands = plane.GetComponent<FlightUserControl>();
        if (hands != null) BindFlightButtons(hands, buttons);
        buttons.readout.controller = plane.GetComponent<FlightController>();
        buttons.readout.airspace = Airspace(plane);
        cam?.SetActive(used);
        plane.SetActive(used);
        return plane;
    }

    /// <summary>The on-screen stick and throttle act while held, like the keys.</summary>
    static void BindFlightButtons(FlightUserControl hands, FlightButtons b)
    {
        void Hold(Button button, Action<bool> set)
        {
            button.onDown.AddListener(() => set(true));
            button.onUp.AddListener(() => set(false));
        }
        Hold(b.up, on => hands.pitchButton = on ? -1f : 0f);   // stick forward: nose down
        Hold(b.down, on => hands.pitchButton = on ? 1f : 0f);
        Hold(b.left, on => hands.rollButton = on ? -1f : 0f);
        Hold(b.right, on => hands.rollButton = on ? 1f : 0f);
        Hold(b.faster, on => hands.throttleUpButton = on);
        Hold(b.slower, on => hands.throttleDownButton = on);
        Hold(b.brake, on => hands.brakeButton = on);
    }

    /// <summary>
    /// The parking controller on a child in the middle of the vehicle, inside its body's collider (a ray
    /// that starts inside a collider does not hit it), looking down.
    /// </summary>
    static RayCastControllerScript ParkingSensor(GameObject vehicle, float height)
    {
        var sensor = new GameObject("ParkingSensor", vehicle.transform);
        var box = vehicle.GetComponent<BoxCollider>();
        // An aircraft's body is its fuselage box, the first of its colliders.
        var fuselage = box == null ? vehicle.transform.Find("Collider 0")?.GetComponent<BoxCollider>() : null;
        sensor.transform.localPosition = fuselage != null ? fuselage.center : new Vector3(box?.center.X ?? 0f, height, box?.center.Z ?? 0f);
        return sensor.AddComponent<RayCastControllerScript>();
    }

    /// <summary>The door's trigger, where a passenger who walks to the bus is taken in.</summary>
    static void BackDoor(GameObject bus, GameObject? door)
    {
        if (door == null) return;
        var t = new GameObject("Back Door", bus.transform) { tag = Tags.BackDoor, layer = Layers.IgnoreRaycast };
        t.transform.position = door.transform.position + new Vector3(0, 1f, 0);
        t.transform.rotation = bus.transform.rotation;
        t.AddComponent<BoxCollider>(c => { c.size = new Vector3(1.2f, 2f, 1.4f); c.isTrigger = true; });
    }

    /// <summary>
    /// The sky an aircraft may fly in: the city, the airfield, the hills round them and room for a jet's
    /// circuit to every runway end, under 1200 m. The countdown is short, so an aircraft turned back in
    /// time never reaches the end of the drawn ground.
    /// </summary>
    static Airspace Airspace(GameObject plane) => plane.AddComponent<Airspace>(a =>
    {
        a.min = new Vector2(-1400f, -1700f);
        a.max = new Vector2(2000f, 1700f);
        a.ceiling = 1200f;
        a.graceSeconds = 4f;
    });

    static readonly Prefab Wreck = new("Wreck", _ =>
    {
        var w = new GameObject("Wreck");
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(3, 1.2f, 7), Color.Hex(0x3A3A3A));
        b.Box(new Vector3(0, 0.5f, 0.5f), new Vector3(9, 0.3f, 2), Color.Hex(0x2B2B2B), Rotation.Euler(0, 0, 12));
        w.AddComponent<MeshFilter>().mesh = b.ToMesh("Wreck");
        w.AddComponent<MeshRenderer>();
        w.AddComponent<BoxCollider>(c => { c.size = new Vector3(3, 1.2f, 7); c.center = new Vector3(0, 0.6f, 0); });
        w.AddComponent<Rigidbody>(r => r.mass = 3000f);
        // The fire burns out and goes; the wreck stays where it fell.
        new GameObject("Fire", w.transform).AddComponent<Explosion>();
        return w;
    });
}
