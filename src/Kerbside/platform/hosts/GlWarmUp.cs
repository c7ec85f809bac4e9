using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// GL work the first frames would otherwise pay for, done while the main thread waits for the first
/// scene's build. A software driver turns each new kind of operation into machine code the first time it
/// runs: the first mipmapped texture alone cost over 100 ms of the first drawn frame. Each step runs only
/// while the build is still going, so a scene that is ready when the window is waits for none of them.
/// Touches GL and nothing of the engine's state, so it is safe beside the build.
/// </summary>
internal static class GlWarmUp
{
    static readonly Action[] Steps = { MipmappedTexture, UiDraw.WhileWaiting };

    /// <summary>Runs the steps in turn until they are done or <paramref name="build"/> has finished.</summary>
    public static int WhileWaiting(Task build)
    {
        int done = 0;
        while (done < Steps.Length && !build.IsCompleted) Steps[done++]();
        return done;
    }

    /// <summary>A small texture through the same calls the interface's pictures take: upload, mipmaps, filtering.</summary>
    static unsafe void MipmappedTexture()
    {
        const int Side = 64; // several mip levels, as the interface's pictures have
        var pixels = new uint[Side * Side];
        Array.Fill(pixels, 0xFFFFFFFFu);
        RL.Texture2D tex;
        fixed (uint* data = pixels)
            tex = RL.Raylib.LoadTextureFromImage(new RL.Image { Data = data, Width = Side, Height = Side, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
        if (tex.Id == 0) return;
        RL.Raylib.GenTextureMipmaps(ref tex);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Trilinear);
        RL.Raylib.UnloadTexture(tex);
    }
}
