using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// What the interface language costs: translating a text by what it says (a known text, one with a
/// number, one the tables do not know), and a frame of a screen with 200 bound texts in Russian, one of
/// them a clock that its component writes every frame.
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class LocalizationBench
{
    const float FrameTime = 1f / 60f;
    string _dir = "";
    Text _clock = null!;
    int _tick;
    static readonly string[] Clock = { " 45 Sec", " 44 Sec" };

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = static _ => { };
        Application.dataPath = AppContext.BaseDirectory;
        _dir = Path.Combine(Path.GetTempPath(), "kerbside-lang-bench-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        Localization.currentLanguage = "Russian";
        var canvas = Ui.Root("Canvas");
        string[] words = { "PAUSED", "RESUME", "LEVEL 3", "MISSION COMPLETE", "Nothing the tables know", "12345" };
        for (int i = 0; i < 200; i++)
            Ui.Label(canvas.transform, "Text" + i, words[i % words.Length], 30, Anchor.Center, Vector2.Zero, new Vector2(300, 40)).Localize(() => words[i % words.Length]);
        foreach (var t in canvas.gameObject.GetComponentsInChildren<LocalizedText>()) t.source = null; // follow what they say
        _clock = Ui.Label(canvas.transform, "Clock", Clock[0], 30, Anchor.Top, Vector2.Zero, new Vector2(300, 40));
        _clock.gameObject.AddComponent<LocalizedText>();
        for (int i = 0; i < 3; i++) GameLoop.Current.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Close();
        GameLoop.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public string Translate_a_known_text() => Localization.Translate("MISSION COMPLETE");

    [Benchmark]
    public string Translate_a_text_with_a_number() => Localization.Translate("LEVEL 12");

    [Benchmark]
    public string Translate_a_text_no_table_knows() => Localization.Translate("Nothing the tables know");

    /// <summary>The clock is rewritten every frame and changes its second every thirtieth frame.</summary>
    [Benchmark(Baseline = true)]
    public void Frame_of_200_bound_texts()
    {
        _clock.text = Clock[(++_tick / 30) & 1];
        GameLoop.Current.Frame(FrameTime);
    }
}
