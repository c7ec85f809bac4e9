using System.Text.RegularExpressions;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Settings;

public class LocalizationTests : EngineTest
{
    static readonly GameContent Content = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content"));

    public LocalizationTests() => Application.dataPath = AppContext.BaseDirectory;

    public override void Dispose()
    {
        Localization.folder = null!;
        base.Dispose();
    }

    static readonly Regex Placeholder = new(@"\{\d+\}");

    [Fact]
    public void Six_languages_English_first_each_with_every_text_and_the_same_placeholders()
    {
        Assert.Equal(new[] { "English", "Spanish", "French", "German", "Portuguese", "Russian" }, Localization.languages);
        var missing = new List<string>();
        foreach (var language in Localization.languages)
            foreach (var key in Localization.keys)
            {
                Localization.TryGet(SourceOf(key), key, out var english);
                if (!Localization.TryGet(language, key, out var text) || string.IsNullOrWhiteSpace(text) && english.Length > 0)
                    missing.Add($"{language}: {key} missing");
                else if (!Placeholder.Matches(text).Select(m => m.Value).OrderBy(v => v).SequenceEqual(Placeholder.Matches(english).Select(m => m.Value).OrderBy(v => v)))
                    missing.Add($"{language}: {key} has other placeholders than English ('{text}')");
            }
        Assert.Empty(missing);
        Assert.Equal(6, Localization.languages.Select(Localization.NativeName).Distinct().Count());
    }

    static string SourceOf(string _) => Localization.SourceLanguage;

    [Fact]
    public void Every_levels_mission_text_types_out_in_every_language()
    {
        foreach (var message in Content.Messages)
        {
            var key = Localization.KeyOf(message);
            Assert.True(key != null, $"no table has the mission text '{message}'");
            foreach (var language in Localization.languages)
                Assert.True(Localization.TryGet(language, key!, out _), $"{language} has no '{key}'");
        }
    }

    [Theory]
    [InlineData("PAUSED", "ПАУЗА")]
    [InlineData("LEVEL 12", "УРОВЕНЬ 12")]       // a number in a placeholder
    [InlineData(" 45 Sec", " 45 сек")]            // the clock as the HUD writes it
    [InlineData("Level 3 · jet", "Уровень 3 · реактивный")]
    [InlineData("Stuck? Watch a short video to skip this mission and open level 15.",
        "Застряли? Посмотрите короткое видео, чтобы пропустить миссию и открыть уровень 15.")] // the sentence's full stop is not the number's
    [InlineData("LEVEL twelve", "LEVEL twelve")]  // placeholders take numbers only
    [InlineData("Nothing the tables know", "Nothing the tables know")]
    [InlineData("12345", "12345")]
    [InlineData("ПАУЗА", "ПАУЗА")]
    public void Texts_are_translated_by_what_they_say(string text, string russian)
    {
        Localization.currentLanguage = "Russian";
        Assert.Equal(russian, Localization.Translate(text));
        Localization.currentLanguage = "English";
        Assert.Equal(text == "ПАУЗА" ? "PAUSED" : text, Localization.Translate(text));
    }

    [Fact]
    public void A_gap_in_a_language_shows_English_and_a_broken_file_is_left_out_with_a_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kerbside-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "en.json"), """{ "name": "English", "strings": { "a": "Apple", "b": "Bus" } }""");
            File.WriteAllText(Path.Combine(dir, "de.json"), """{ "name": "German", "order": 1, "strings": { "a": "Apfel" } }""");
            File.WriteAllText(Path.Combine(dir, "xx.json"), """{ "name": "Broken", "strings": [ """);
            Localization.folder = dir;
            Assert.Equal(new[] { "English", "German" }, Localization.languages);
            Assert.Contains(log, l => l.Contains("xx.json") && l.Contains("not used"));
            Localization.currentLanguage = "German";
            Assert.Equal("Apfel", Localization.Get("a"));
            Assert.Equal("Bus", Localization.Get("b"));
            Assert.Contains(log, l => l.Contains("German has no 'b'"));
            Assert.Equal("c", Localization.Get("c"));
            Localization.currentLanguage = "Klingon";
            Assert.Equal("German", Localization.currentLanguage);
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---- the screens ---------------------------------------------------------------------------

    /// <summary>Words that read the same in every language: names, and what keys and pad buttons have printed on them.</summary>
    static IEnumerable<string> Names()
    {
        yield return Application.productName;
        yield return Application.productName.ToUpperInvariant();
        foreach (var b in Content.buses) yield return b.name;
        foreach (var s in SceneNames.All) yield return s;
        foreach (var l in Localization.languages) yield return Localization.NativeName(l);
        foreach (var c in Enum.GetValues<Control>()) yield return KeyLabels.Pad(c);
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) { yield return ControlKeys.Name(k); yield return ControlKeys.LongName(k); }
    }

    /// <summary>Texts of the scene (shown or hidden) that still have a Latin word a Russian player would read.</summary>
    static IEnumerable<string> Untranslated(string where)
    {
        var names = Names().Where(n => n.Length > 0).OrderByDescending(n => n.Length).ToArray();
        foreach (var root in SceneManager.activeScene.GetRootGameObjects().Concat(SceneManager.persistentScene.GetRootGameObjects()))
            foreach (var t in root.GetComponentsInChildren<Text>(true))
            {
                var bound = t.GetComponent<LocalizedText>();
                string shown = bound?.rendered ?? t.text;
                string rest = shown;
                foreach (var n in names) rest = Regex.Replace(rest, $@"(?<![\p{{L}}]){Regex.Escape(n)}(?![\p{{L}}])", " ");
                if (Regex.IsMatch(rest, "[A-Za-z]")) yield return $"{where} / {PathOf(t.transform)}: \"{shown}\"";
            }
    }

    static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    [Fact]
    public void No_screen_of_the_game_shows_an_untranslated_word()
    {
        SceneRegistry.RegisterAll();
        Localization.currentLanguage = "Russian";
        PlayerPrefs.SetInt(PrefKeys.isLanguageSelected, 1);
        PlayerPrefs.SetInt(PrefKeys.SelectedLanguage, Localization.languages.ToList().IndexOf("Russian"));
        var found = new List<string>();
        foreach (var name in SceneManager.sceneNames.Where(n => n != SceneNames.GamePlay).ToArray())
        {
            SceneManager.LoadScene(name);
            host.Step(3);
            found.AddRange(Untranslated(name));
        }
        // Every kind of level: the bus (with its lights), the jet and the propeller plane.
        foreach (int n in new[] { 1, 2, 5 })
        {
            using var level = LevelHarness.Open(host, n, quality: 0);
            host.Step(2);
            found.AddRange(Untranslated($"{SceneNames.GamePlay} {n}"));
        }
        // The house ad cards, made as they are shown: a bus, a level and a rewarded video played out.
        foreach (var kind in new[] { HouseAdKind.Interstitial, HouseAdKind.Interstitial, HouseAdKind.RewardedVideo })
        {
            var card = AdCard.Show(kind, 0);
            host.Step(kind == HouseAdKind.RewardedVideo ? 600 : 2);
            found.AddRange(Untranslated("ad card " + card.creative));
            card.Close();
            host.Step();
        }
        // The games service's two screens, over whatever is showing (signed in by now, so they open).
        foreach (var open in new Action[] { () => LeaderBoard.instance.OnShowLeaderBoardUI(), () => LeaderBoard.instance.OnShowAchievementsUI() })
        {
            open();
            host.Step(3);
            found.AddRange(Untranslated("games screen " + GamesScreen.current?.title));
            GamesScreen.current?.Close();
            host.Step();
        }
        foreach (var f in found) Console.WriteLine("UNTRANSLATED " + f);
        Assert.Empty(found);
    }

    [Fact]
    public void A_language_saved_in_a_level_shows_at_once_on_everything_and_stays_for_the_next_run()
    {
        var level = LevelHarness.Open(host, 1, quality: 0);
        var menu = PauseMenuParts.Of(level.hud.pauseMenu!);
        var intro = level.gm.busObject!.transform.FindDeep("Start")!.GetComponentInChildren<Text>()!;
        Assert.Equal("START", intro.text);
        level.StartMission();
        level.hud.pauseFunction();
        host.Step();
        void Click(Button b) => host.ClickAt(b.rectTransform!.ScreenCenter());
        Click(menu.allSettings);
        Click(menu.full.tabs.tabs[3]);
        Click(menu.full.languageButtons[Localization.languages.ToList().IndexOf("Russian")]);
        Click(menu.full.save);

        var title = menu.menu.transform.FindDeep("Title")!.GetComponent<Text>()!;
        Assert.Equal("ПАУЗА", title.text);
        Assert.Equal("СТАРТ", intro.GetComponent<LocalizedText>()!.rendered);
        var failed = level.hud.gameFailed!.transform.Find("Title")!.GetComponent<Text>()!;
        Assert.Equal("МИССИЯ ПРОВАЛЕНА", failed.GetComponent<LocalizedText>()!.rendered);
        // The clock is written in English every frame; what shows is Russian.
        Click(menu.full.close);
        Click(menu.resume);
        level.hud.mytime = 45.5f;
        host.Step();
        Assert.Equal(" 45 сек", level.hud.timeText!.text);

        PlayerPrefs.Save();
        GameLoop.Reset();
        PlayerPrefs.Open(prefsFile);
        Application.dataPath = AppContext.BaseDirectory;
        Assert.Equal("Russian", Localization.currentLanguage);
        level = LevelHarness.Open(host, 1, quality: 0);
        Assert.Equal("СТАРТ", level.gm.busObject!.transform.FindDeep("Start")!.GetComponentInChildren<Text>()!.text);
    }
}
