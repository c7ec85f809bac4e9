namespace Kerbside.Tests.Mission;

/// <summary>
/// The on-screen driving controls against the chase view, in the real level: the bays are on the
/// right-hand kerb, and whichever steering scheme and side the player chose, no control may cover that
/// kerb or the passengers waiting on it while the bus pulls in.
/// </summary>
public class DrivingControlsTests : LevelTest
{
    public static IEnumerable<object[]> Schemes()
    {
        // The smallest and the longest bus: the chase camera sits further back and higher for a long one.
        // Schemes as the settings store them: 0 buttons, 1 steering wheel, 2 tilt; sides 0 steering left, 1 right.
        foreach (int scheme in new[] { 0, 1, 2 })
            foreach (int side in new[] { 0, 1 })
                foreach (int bus in new[] { 1, LongestBus })
                    yield return new object[] { scheme, side, bus };
    }

    static int LongestBus
    {
        get
        {
            var buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;
            return buses.Select((b, i) => (b.length, i)).Max().i + 1;
        }
    }

    /// <summary>Window shapes a desktop player may have: 16:9, 16:10 and the squarer 4:3.</summary>
    static readonly (int w, int h)[] Windows = { (1280, 720), (1280, 800), (1024, 768) };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void The_kerb_at_the_bay_stays_in_view_over_the_driving_controls(int scheme, int side, int vehicle)
    {
        // The scheme as chosen on the settings screen before; the side with the pause menu's hand buttons
        // (each level starts on the left hand, and the pause menu is where a level's side is chosen).
        PlayerPrefs.SetInt(PrefKeys.Controls, scheme);
        Open(1, vehicle);
        var hands = PauseSettings.instance!;
        if (side == 1) hands.RightSideSelect(); else hands.LeftSideSelect();
        run.StartMission();
        var bay = Stop.GetChild(0);
        Assert.Equal(SettingsScreen.KindOf(scheme), VehicleSettings.controllerKind);
        var covered = new SortedSet<string>();
        // Pulling in: three bus lengths back, one, and standing in the bay.
        float length = run.content.buses[vehicle - 1].length;
        foreach (float back in new[] { 3f * length, length, 0f })
        {
            PlaceBus(bay.position - bay.forward * back, bay.eulerAngles.Y, settleFrames: 120);
            foreach (var (w, h) in Windows)
            {
                Screen.SetSize(w, h);
                host.Step(2);
                var camera = hud.mainCamera!;
                var controls = Controls();
                Assert.NotEmpty(controls);
                foreach (var (what, point) in KerbPoints(bay))
                {
                    var s = camera.WorldToScreenPoint(point);
                    if (s.Z <= 0f || s.X < 0f || s.X > w || s.Y < 0f || s.Y > h) continue;
                    foreach (var (name, rect) in controls)
                        if (rect.Contains(new Vector2(s.X, s.Y)))
                            covered.Add($"{w}x{h}, {back:0} m back: {name} covers the {what} at ({s.X:0}, {s.Y:0})");
                }
            }
            Screen.SetSize(1280, 720);
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>The kerb face along the bay and a bay length before it, and where the passengers wait.</summary>
    static IEnumerable<(string what, Vector3 point)> KerbPoints(Transform bay)
    {
        float half = StopGroups.BayLength * 0.5f;
        for (float z = -half - StopGroups.BayLength; z <= half; z += 1f)
            yield return ("kerb", bay.TransformPoint(new Vector3(StopGroups.KerbOffset, CityLayout.KerbHeight, z)));
        for (int k = 0; k < 3; k++)
            yield return ("waiting spot", bay.TransformPoint(StopGroups.WaitingSpot(k) + new Vector3(0, 0.9f, 0)));
    }

    /// <summary>Everything of the driving controls drawn now (pedals, buttons, wheel, speedometer), with its window rectangle.</summary>
    List<(string name, Rect rect)> Controls() =>
        hud.controls!.GetComponentsInChildren<Image>()
            .Where(g => g.gameObject.activeInHierarchy && g.color.a > 0.05f)
            .Select(g => (g.transform.parent!.parent!.name + "/" + g.transform.parent.name + "/" + g.gameObject.name, ((RectTransform)g.transform).ScreenRect()))
            .ToList();
}
