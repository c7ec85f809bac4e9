namespace Kerbside.Scenes.GamePlay;

/// <summary>The chase camera and the navigation arrow.</summary>
public static partial class GamePlayScene
{
    static void Cameras(LevelBuild b)
    {
        var rig = b.rig = new GameObject("CameraRig");
        rig.AddComponent<SmoothFollowCSharp1>();
        if (b.level >= 1 && b.level <= b.content.LevelCount)
        {
            // Start where the chase will settle, so the first frames do not swoop up from the ground.
            var spawn = b.content.levels[b.level - 1].spawn;
            var info = b.content.buses[Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, b.content.BusCount) - 1];
            var (distance, height) = CameraConfig.Fit(new Vector3(info.width, info.height, info.length));
            rig.transform.position = spawn.Position(height) - spawn.Rotation.Rotate(Vector3.UnitZ) * distance;
            rig.transform.LookAt(spawn.Position());
        }
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.farClipPlane = QualitySettings.drawDistance; });
        camGo.AddComponent<CameraShaker>();
        b.hud.hood.mainCamera = cam;
        rig.SetActive(b.kind == LevelKind.Bus);

        var arrowParent = b.kind == LevelKind.Bus ? camGo.transform
            : (b.kind == LevelKind.FirstAircraft ? b.jet : b.jet2).transform.FindDeep("Camera") ?? camGo.transform;
        // Over the bus's roof; over an aircraft it rides higher, clear of the fuselage and under the clock.
        NavigationArrow(arrowParent, RouteTarget(b.parking, b.level), b.kind == LevelKind.Bus ? 1.0f : 2.5f);
    }

    /// <summary>Where the arrow points first: the level's pick-up place, or the landing place.</summary>
    static Transform? RouteTarget(GameObject parking, int level)
    {
        int k = level - 1;
        if (k < 0 || k >= parking.transform.childCount) return null;
        return parking.transform.GetChild(k).GetChild(0);
    }

    static void NavigationArrow(Transform parent, Transform? target, float height)
    {
        var arrow = new GameObject("NavigationArrow", parent);
        arrow.transform.localPosition = new Vector3(0, height, 9f);
        arrow.AddComponent<LookAtTransformScript>(l => l.target = target);
        var body = new GameObject("Shape", arrow.transform);
        body.transform.localRotation = Rotation.Euler(-35f, 0f, 0f); // nose up, so the chase camera sees its face
        var yellow = Color.Hex(0xFFC53D);
        body.AddComponent<MeshFilter>().mesh = ArrowMesh();
        body.AddComponent<MeshRenderer>(r => { r.material = new Material(yellow) { emission = Color.Hex(0x6B4A00) }; r.castShadows = false; });
    }

    static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var c = Color.white;
        b.Box(new Vector3(0, 0, -0.45f), new Vector3(0.5f, 0.36f, 1.1f), c);
        // head: a thick triangle pointing +Z
        var tip = new Vector3(0, 0, 1.0f);
        var l = new Vector3(-0.75f, 0, 0.1f);
        var r = new Vector3(0.75f, 0, 0.1f);
        var up = new Vector3(0, 0.18f, 0);
        b.Triangle(l + up, tip + up, r + up, c);
        b.Triangle(l - up, r - up, tip - up, c);
        b.Quad(l - up, l + up, r + up, r - up, c);
        b.Quad(r - up, r + up, tip + up, tip - up, c);
        b.Quad(tip - up, tip + up, l + up, l - up, c);
        return b.ToMesh("Arrow");
    }
}
