using System.Diagnostics;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

using Input = Kerbside.Engine.Input;

/// <summary>Presses sent to a real window by the X server's test extension, while the game runs slow frames.</summary>
public class WindowInputTests : EngineTest
{
    /// <summary>Counts what the game saw; each frame takes 70 ms, like a slow machine at fourteen frames a second.</summary>
    sealed class Probe : Behaviour
    {
        public int enterDown, enterUp, mouseDown, mouseUp, frames;
        public Process? tool;
        public string script = "", title = "";

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return)) enterDown++;
            if (Input.GetKeyUp(KeyCode.Return)) enterUp++;
            if (Input.GetMouseButtonDown(0)) mouseDown++;
            if (Input.GetMouseButtonUp(0)) mouseUp++;
            frames++;
            if (frames == 3)
            {
                // Over the middle of the window, so the key goes to it too, then a tap and a click, each
                // pressed and let go within one of our frames.
                tool = Process.Start(new ProcessStartInfo("xdotool",
                    $"search --sync --name \"^{title}$\" mousemove --window %1 {Screen.width / 2} {Screen.height / 2} sleep 0.3 {script}")
                { UseShellExecute = false, RedirectStandardError = true });
            }
            if (tool is { HasExited: true } && _after++ > 4) Application.Quit();
            if (frames > 300) Application.Quit(); // never hang the suite
            Thread.Sleep(70);
        }

        int _after;
    }

    [WindowFact(Tool = "xdotool")]
    public void A_key_tap_and_a_click_shorter_than_a_frame_each_count_once()
    {
        WindowTest.Require("xdotool");
        string title = $"Kerbside input test {Environment.ProcessId}";
        var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("Button", canvas.transform, new RectTransform()).transform;
        rt.sizeDelta = new Vector2(10000, 10000); // the whole window
        rt.gameObject.AddComponent<Image>();
        int clicks = 0;
        rt.gameObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var probe = new GameObject("Probe").AddComponent<Probe>(p => { p.script = "key Return click 1"; p.title = title; });
        Application.ResetQuit();
        try
        {
            int code = WindowHost.Run(new HostOptions { Width = 480, Height = 270, Vsync = false, Title = title });
            Assert.Equal(0, code);
            Assert.True(probe.tool is { HasExited: true, ExitCode: 0 }, "xdotool failed: " + probe.tool?.StandardError.ReadToEnd());
            Assert.Equal((1, 1), (probe.enterDown, probe.enterUp));
            Assert.Equal((1, 1), (probe.mouseDown, probe.mouseUp));
            Assert.Equal(1, clicks);
        }
        finally
        {
            probe.tool?.Dispose();
            Application.ResetQuit();
        }
    }
}
