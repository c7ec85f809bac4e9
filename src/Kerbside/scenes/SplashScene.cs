namespace Kerbside.Scenes;

/// <summary>The title card at start-up; it moves on to the menu by itself.</summary>
public static class SplashScene
{
    public static IEnumerable<float> Build()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Palette.Dusk; });
        var canvas = Ui.Root("Canvas");
        Ui.Label(canvas.transform, "Title", Application.productName, 180, Anchor.Center, new Vector2(0, 60), new Vector2(1400, 240), Palette.Sun, bold: true);
        Ui.Label(canvas.transform, "Tagline", "Mind the gap, mind the clock.", 54, Anchor.Center, new Vector2(0, -110), new Vector2(1400, 90), Palette.Cream);
        canvas.gameObject.AddComponent<SplashTimer>();
        yield return 1f;
    }


}
