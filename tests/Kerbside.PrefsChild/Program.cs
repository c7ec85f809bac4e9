using Kerbside.Engine;

namespace Kerbside.PrefsChild;

/// <summary>
/// Usage: Kerbside.PrefsChild FILE KEYS_PER_FRAME. Every frame a behaviour writes that many new keys plus
/// three shared ones (one of each type); after each frame, whose end committed them, the frame number is
/// printed. Any console line from the engine means trouble, so it ends the run instead of being printed.
/// </summary>
public static class Program
{
    const int MaxFrames = 200_000; // a child the test forgot to kill still ends

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !int.TryParse(args[1], out int keys) || keys < 0)
        {
            Console.Error.WriteLine("usage: Kerbside.PrefsChild FILE KEYS_PER_FRAME");
            return 2;
        }
        Debug.Sink = line => { Console.Error.WriteLine(line); Environment.Exit(3); };
        PlayerPrefs.Open(args[0]);
        var host = new HeadlessHost();
        new GameObject("writer").AddComponent<Writer>().keysPerFrame = keys;
        for (int i = 0; i < MaxFrames; i++)
        {
            host.Step();
            Console.Out.WriteLine(Time.frameCount);
        }
        PlayerPrefs.Close();
        return 0;
    }

    sealed class Writer : Behaviour
    {
        public int keysPerFrame;

        protected override void Update()
        {
            int f = Time.frameCount;
            for (int j = 0; j < keysPerFrame; j++) PlayerPrefs.SetInt($"f{f}.{j}", f * 1000 + j);
            PlayerPrefs.SetInt("frame", f);
            PlayerPrefs.SetFloat("half", f + 0.5f);
            PlayerPrefs.SetString("text", "frame " + f + " ✓");
        }
    }
}
