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

            int maxCalls = 0, shadowFrames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 150; i++)
            {
                level.KeepLapping();
                WindowHost.RunFrame(1f / 60f);
                maxCalls = Math.Max(maxCalls, SceneRenderer.drawCallsLastFrame);
                if (SceneRenderer.shadowMapDrawnLastFrame) shadowFrames++;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.InRange(maxCalls, 1, 399);
            Assert.True(shadowFrames > 100, $"the moving street redrew its shadows in only {shadowFrames} of 150 frames");
            Assert.Equal(0, SceneRenderer.uploadsOnSight);
            Assert.True(allocated < 1024, $"150 drawn frames allocated {allocated} bytes");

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
