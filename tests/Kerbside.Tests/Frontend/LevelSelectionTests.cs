using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The level selection as the game builds it: its marks, picking, playing and leaving.</summary>
public class LevelSelectionTests : MenuTest
{
    LevelSelection selection => LevelSelection.instance!;

    static bool Mark(Button b, int child) => b.transform.GetChild(child).gameObject.activeSelf;
    static bool Filled(Button b, int star) => b.transform.GetChild(LevelSelection.FirstStar + star).GetChild(0).gameObject.activeSelf;

    /// <summary>One level's marks: unlocked, newest, completed, all three stars filled, locked, highlighted, pulsing.</summary>
    static (bool unlocked, bool newest, bool done, bool stars, bool locked, bool ringed, bool pulse) Marks(Button b) =>
        (b.enabled, Mark(b, LevelSelection.NewestMark), Mark(b, LevelSelection.CompletedMark),
            Filled(b, 0) && Filled(b, 1) && Filled(b, 2), Mark(b, LevelSelection.LockMark), Mark(b, LevelSelection.Highlight),
            b.GetComponent<BubbleFast>()!.enabled);

    /// <summary>Waits for the card's text to finish typing, which must end on level <paramref name="level"/>'s mission.</summary>
    void TypedOut(int level)
    {
        string expected = GameContent.Load().levels[level - 1].message;
        host.StepUntil(() => TextOf("Canvas/LevelCard/Description") == expected, 600);
        Assert.Equal(expected, TextOf("Canvas/LevelCard/Description"));
    }

    static readonly (bool, bool, bool, bool, bool, bool, bool) Completed = (true, false, true, true, false, false, false);
    static readonly (bool, bool, bool, bool, bool, bool, bool) Newest = (true, true, false, false, false, true, true);
    static readonly (bool, bool, bool, bool, bool, bool, bool) Locked = (false, false, false, false, true, false, false);

    [Theory]
    [InlineData(0)] // a fresh install: the key is absent
    [InlineData(5)]
    public void The_buttons_show_completed_newest_and_locked_levels(int unlocked)
    {
        if (unlocked > 0) PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, unlocked);
        Open(SceneNames.LevelSelection);
        int newest = Math.Max(1, unlocked);
        Assert.Equal(newest, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel));
        for (int k = 1; k <= 15; k++)
            Assert.Equal(k < newest ? Completed : k == newest ? Newest : Locked, Marks(selection.levelsHolder[k - 1]));
        Assert.Equal(newest, selection.levelNumber);
        Assert.Equal("LEVEL " + newest, TextOf("Canvas/LevelCard/Level"));
    }

    [Fact]
    public void With_every_level_won_all_show_completed_and_the_last_stays_picked_and_playable()
    {
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 16);
        Open(SceneNames.LevelSelection);
        for (int k = 1; k <= 14; k++) Assert.Equal(Completed, Marks(selection.levelsHolder[k - 1]));
        Assert.Equal((true, false, true, true, false, true, true), Marks(selection.levelsHolder[14]));
        Assert.True(Shown("Canvas/LevelCard/AllDone"));
        TypedOut(15);
        Click("Canvas/LevelCard/Play");
        Assert.Equal(15, PlayerPrefs.GetInt(PrefKeys.Level));
    }

    [Fact]
    public void Picking_a_level_moves_the_highlight_and_a_late_first_typing_types_the_pick()
    {
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 5);
        Open(SceneNames.LevelSelection);
        Click("Canvas/Map/Level2");
        Assert.Equal(2, selection.levelNumber);
        Assert.False(Mark(selection.levelsHolder[4], LevelSelection.Highlight));
        Assert.True(Mark(selection.levelsHolder[1], LevelSelection.Highlight));
        Click("Canvas/Map/Level9"); // locked: nothing
        Assert.Equal(2, selection.levelNumber);

        host.Run(2.1f); // the screen's own "OnType" comes 2 s in, after the pick
        TypedOut(2);
        Assert.Equal("LEVEL 2", TextOf("Canvas/LevelCard/Level"));
        Click("Canvas/LevelCard/Play");
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Level));
        ContinueTo(SceneNames.GamePlay);
    }

    [Fact]
    public void Play_above_the_unlocked_level_keeps_the_stored_level_and_still_loads_it()
    {
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 3);
        PlayerPrefs.SetInt(PrefKeys.Level, 2);
        Open(SceneNames.LevelSelection);
        selection.LoadLevel(7); // as a script might; the button itself is locked
        selection.OnPlay();
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Level));
        Assert.True(selection.loading!.activeSelf);
        Assert.Equal(SceneNames.GamePlay, LoadingManager.instance!.operation!.sceneName);
    }

    [Fact]
    public void PLAY_waits_for_the_card_to_pop_after_a_pick()
    {
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 5);
        Open(SceneNames.LevelSelection);
        host.Run(0.5f);
        var play = B("Canvas/LevelCard/Play");
        Assert.True(play.interactable);
        Click("Canvas/Map/Level3");
        Assert.False(play.interactable);
        host.Run(0.4f);
        Assert.True(play.interactable);
    }

    [Fact]
    public void The_back_key_closes_the_shop_first_then_goes_back_to_the_garage()
    {
        Open(SceneNames.LevelSelection);
        Click("Canvas/Shop");
        Key(KeyCode.Escape);
        Assert.False(Shown("Canvas/ShopPanel"));
        Assert.False(selection.loading!.activeSelf);
        Key(KeyCode.Escape);
        Assert.True(selection.loading.activeSelf);
        Assert.Equal(SceneNames.VehicleSelection, LoadingManager.instance!.operation!.sceneName);
    }

    [Fact]
    public void Free_cash_without_a_network_says_so_and_asks_for_no_video()
    {
        Application.forceOnline = false;
        Application.forceOffline = true;
        Open(SceneNames.LevelSelection);
        Click("Canvas/FreeCash");
        Assert.Equal("No Internet Connection", Toast.message);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
    }

    [Fact]
    public void The_keyboard_alone_picks_a_level_and_plays_it()
    {
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 4);
        Open(SceneNames.LevelSelection);
        Key(KeyCode.LeftArrow); // wakes the focus on PLAY
        Assert.Equal("Play", UiFocus.current!.name);
        Key(KeyCode.LeftArrow);
        Assert.StartsWith("Level", UiFocus.current!.name);
        while (UiFocus.current!.name != "Level3") Key(KeyCode.LeftArrow);
        Key(KeyCode.Return);
        Assert.Equal(3, selection.levelNumber);
        host.Run(0.4f);
        Key(KeyCode.Return); // the picked level again: play it
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.Level));
        Assert.True(selection.loading!.activeSelf);
    }
}
