using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Presentation;

public class RotatorTests : EngineTest
{
    [Fact]
    public void Spinner_turns_x_then_y_then_z_about_its_own_axes()
    {
        var go = new GameObject("spin");
        go.AddComponent<ObjectRotation>(r => { r.speed = 270; r.x = r.y = r.z = true; });
        host.Step(1, 1f / 3f); // 90 degrees on each axis in one frame
        var expected = Quaternion.Identity;
        foreach (var e in new[] { new Vector3(90, 0, 0), new Vector3(0, 90, 0), new Vector3(0, 0, 90) })
            expected *= Rotation.Euler(e);
        Assert.True(Rotation.Angle(expected, go.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void Door_turn_runs_again_each_time_it_is_enabled_even_in_slow_motion()
    {
        var door = new GameObject("gate");
        var rot = door.AddComponent<HorizontalRotation>(h => h.value = 80);
        Time.timeScale = 0.001f;
        host.Step(70, 1f / 60f);
        Assert.Equal(80f, door.transform.localEulerAngles.Y, 1);

        rot.enabled = false;
        door.transform.localRotation = Quaternion.Identity;
        rot.enabled = true;
        host.Step(70, 1f / 60f);
        Assert.Equal(80f, door.transform.localEulerAngles.Y, 1);
    }

    [Fact]
    public void Mover_ping_pongs_along_its_axis()
    {
        var go = new GameObject("bob");
        go.AddComponent<VerticalRotation>(v => { v.axis = "y"; v.value = 2f; v.time = 1f; v.easeType = Ease.Linear; });
        host.Step(60, 1f / 60f);
        Assert.Equal(2f, go.transform.localPosition.Y, 2);
        host.Step(60, 1f / 60f);
        Assert.Equal(0f, go.transform.localPosition.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]   // rising over the half-second fade-in
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 0.5f)]    // dying away over the two-second fade-out
    [InlineData(2.6f, 0f)]
    public void Shake_rises_over_fade_in_and_dies_over_fade_out(float age, float strength) =>
        Assert.Equal(strength, CameraShaker.Envelope(age, 0.5f, 2f), 3);

    [Fact]
    public void Shake_leaves_the_camera_where_it_was_once_over()
    {
        var cam = new GameObject("cam");
        cam.transform.localPosition = new Vector3(0, 2, -5);
        var shaker = cam.AddComponent<CameraShaker>();
        shaker.ShakeOnce(0.5f, 30f, 0.5f, 2f);
        host.Step(30);
        Assert.NotEqual(new Vector3(0, 2, -5), cam.transform.localPosition);
        host.Step(200);
        Assert.Equal(0, shaker.activeShakes);
        Assert.True(Vector3.Distance(new Vector3(0, 2, -5), cam.transform.localPosition) < 1e-4f);
    }
}

public class MusicTests : EngineTest
{
    [Fact]
    public void Music_survives_loads_and_is_quiet_within_a_frame_of_entering_the_level()
    {
        PlayerPrefs.SetFloat(PrefKeys.GameSound, 1f); // the player's music level, full
        SceneManager.Register(SceneNames.MainMenu, () => new[] { 1f });
        SceneManager.Register(SceneNames.GamePlay, () => new[] { 1f });
        SceneManager.LoadScene(SceneNames.MainMenu);
        host.Step();
        var music = new GameObject("music");
        var src = music.AddComponent<AudioSource>(s => s.loop = true);
        music.AddComponent<AudioController>();
        host.Step();
        Assert.Equal(1f, src.volume);

        SceneManager.LoadScene(SceneNames.GamePlay);
        host.Step();
        Assert.False(music.destroyed);
        Assert.Equal(0.1f, src.volume);

        SceneManager.LoadScene(SceneNames.MainMenu);
        host.Step();
        Assert.Equal(1f, src.volume);

        // The player's level scales both: half in the menu, a twentieth in the level.
        PlayerPrefs.SetFloat(PrefKeys.GameSound, 0.5f);
        host.Step();
        Assert.Equal(0.5f, src.volume);
        SceneManager.LoadScene(SceneNames.GamePlay);
        host.Step();
        Assert.Equal(0.05f, src.volume, 5);
    }
}
