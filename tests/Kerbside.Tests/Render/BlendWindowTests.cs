using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>
/// See-through things in a real window, straight to the window (quality 0) and through the smoothing
/// pass (quality 2): a pane lets what lies behind it show through, while solid things and the sky are
/// drawn as they are, not mixed with what was under them.
/// </summary>
public class BlendWindowTests : EngineTest
{
    const int W = 480, H = 270;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_pane_shows_what_is_behind_it_and_a_solid_box_hides_it(int quality)
    {
        WindowTest.Require();
        QualitySettings.SetQualityLevel(quality);
        RenderSettings.fog = false;
        WindowTest.GlowingBox("wall", new Vector3(0, 0, 20), new Vector3(30, 6, 1), Color.white);
        // A half see-through red pane in front of the left of the wall, a solid red box in front of its right.
        WindowTest.GlowingBox("pane", new Vector3(-4, 0, 10), new Vector3(4, 4, 0.2f), new Color(1, 0, 0, 0.5f));
        WindowTest.GlowingBox("box", new Vector3(4, 0, 10), new Vector3(4, 4, 0.2f), new Color(1, 0, 0));
        var cam = WindowTest.LookingAhead();

        Assert.True(WindowHost.Open(new HostOptions { Width = W, Height = H, Vsync = false }));
        try
        {
            for (int i = 0; i < 2; i++) WindowHost.RunFrame(1f / 60f);
            var (wall, through, solid) = WindowTest.ReadFrame(image => (
                WindowTest.At(image, cam, new Vector3(0, 5.5f, 20)),
                WindowTest.At(image, cam, new Vector3(-4, 3, 10)),
                WindowTest.At(image, cam, new Vector3(4, 3, 10))));
            Assert.True(wall.G > 200 && wall.B > 200, $"the white wall is {wall}");
            // Red over white at half: red stays full, green and blue about half of the wall's.
            Assert.True(through.R > 200 && through.G is > 80 and < 180, $"the pane shows {through}, not red mixed with the wall behind");
            Assert.True(solid.R > 200 && solid.G < 40 && solid.B < 40, $"the solid box shows {solid}, not plain red");
        }
        finally { WindowHost.Close(); }
    }
}
