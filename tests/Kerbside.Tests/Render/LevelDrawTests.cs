using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>Level 1 drawn in a real window, as the player sees it, at the highest graphics level.</summary>
public class LevelDrawTests : EngineTest
{
    [WindowFact]
    public void Driving_keeps_under_400_draws_uploads_nothing_on_sight_allocates_nothing_and_a_still_scene_keeps_its_shadows()
    {
        WindowTest.Require();
        using var level = LevelHarness.Open(host, level: 1, quality: 2, seed: 1, frameTime: 1f / 60f);
        level.DriveLaps(LevelHarness.Level1Block);
        level.StartMission();
        // Half a minute of driving first, so the traffic is all out on the streets.
        for (int i = 0; i < 60 * 30; i++) { level.KeepLapping(); host.Step(); }
        Assert.True(WindowHost.Open(new HostOptions { Width = 1280, Height = 720, Vsync = false }));
        try
        {
            WindowHost.RunFrame(1f / 60f);
            // Everything the scene holds went up before the first picture, none of it when first seen.
            Assert.Equal(0, MeshUploads.pending);
            Assert.True(SceneRenderer.meshBytes > 0);
            for (int i = 0; i < 30; i++) { level.KeepLapping(); WindowHost.RunFrame(1f / 60f); }

            int maxCalls = 0, shadowFrames = 0, stillDraws = SceneRenderer.stillLayerDraws;
            long before = GC.GetAllocatedBytesForCurrentThread(), worst = 0;
            int worstFrame = -1;
            for (int i = 0; i < 150; i++)
            {
                long frameStart = GC.GetAllocatedBytesForCurrentThread();
                level.KeepLapping();
                WindowHost.RunFrame(1f / 60f);
                maxCalls = Math.Max(maxCalls, SceneRenderer.drawCallsLastFrame);
                if (SceneRenderer.shadowMapDrawnLastFrame) shadowFrames++;
                long frame = GC.GetAllocatedBytesForCurrentThread() - frameStart;
                if (frame > worst) (worst, worstFrame) = (frame, i);
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(maxCalls, 1, 399);
            Assert.True(shadowFrames > 100, $"the moving street redrew its shadows in only {shadowFrames} of 150 frames");
            // The city itself stands still: its layer of the map is drawn again only now and then.
            stillDraws = SceneRenderer.stillLayerDraws - stillDraws;
            Assert.True(stillDraws <= 25, $"the still city was drawn into the shadow map {stillDraws} times in 150 frames");
            Assert.Equal(0, SceneRenderer.uploadsOnSight);
            Assert.True(allocated < 1024, $"150 drawn frames allocated {allocated} bytes, {worst} of them in frame {worstFrame}");

            // Behind the pause menu the scene all but stands still: the shadow map is kept.
            level.hud.pauseFunction();
            for (int i = 0; i < 5; i++) WindowHost.RunFrame(1f / 60f);
            int redrawn = 0;
            for (int i = 0; i < 30; i++)
            {
                WindowHost.RunFrame(1f / 60f);
                if (SceneRenderer.shadowMapDrawnLastFrame) redrawn++;
            }
            Assert.True(redrawn <= 2, $"the paused scene redrew its shadows {redrawn} times in 30 frames");
        }
        finally { WindowHost.Close(); }
    }
}

/// <summary>"Game Play" loaded the way the loading screen loads it, a piece per frame in a window.</summary>
public class LoadingUploadTests : EngineTest
{
    [WindowFact]
    public void Behind_the_loading_bar_the_level_s_meshes_go_up_before_the_level_is_shown()
    {
        WindowTest.Require();
        Application.dataPath = AppContext.BaseDirectory;
        SceneRegistry.RegisterAll();
        PlayerPrefs.SetInt(PrefKeys.Level, 4);
        PlayerPrefs.SetInt(PrefKeys.Vehicle, 1);
        PlayerPrefs.SetInt(PrefKeys.Graphics, 0);
        Assert.True(WindowHost.Open(new HostOptions { Width = 480, Height = 270, Vsync = false }));
        try
        {
            var op = SceneManager.LoadSceneAsync(SceneNames.GamePlay);
            op.allowSceneActivation = false;
            for (int i = 0; i < 3000 && op.progress < 0.9f; i++) WindowHost.RunFrame(1f / 60f);
            Assert.True(op.progress >= 0.9f, "the level never finished loading");
            // Ready to show: all it holds is on the GPU already.
            Assert.Equal(0, MeshUploads.pending);
            Assert.True(SceneRenderer.meshBytes > 1 << 20, $"only {SceneRenderer.meshBytes} bytes went up");

            op.allowSceneActivation = true;
            for (int i = 0; i < 5; i++) WindowHost.RunFrame(1f / 60f);
            Assert.Same(GameManager.instance, GameObject.FindObjectOfType<GameManager>());
            Assert.Equal(0, SceneRenderer.uploadsOnSight);
        }
        finally { WindowHost.Close(); }
    }
}
