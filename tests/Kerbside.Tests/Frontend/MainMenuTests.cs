using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The main menu as the game builds it: its overlays, the back key's table, cash and links.</summary>
public class MainMenuTests : MenuTest
{
    MainManager menu => GameObject.FindObjectOfType<MainManager>()!;

    void Back() => Key(KeyCode.Escape);

    (bool shop, bool freeCash, bool exit) Panels() => (Shown("Canvas/ShopPanel"), Shown("Canvas/FreeCashPanel"), Shown("Canvas/ExitPanel"));

    [Fact]
    public void The_back_key_walks_free_cash_then_shop_then_opens_and_closes_the_exit_question()
    {
        Open(SceneNames.MainMenu);
        Click("Canvas/Buttons/Shop");
        Click("Canvas/ShopPanel/FreeCash");
        Assert.Equal((true, true, false), Panels());

        Back(); // the free-cash panel closes; the shop under it counts as open again
        Assert.Equal((true, false, false), Panels());
        Assert.Equal((false, false, false, true, false), menu.flags);
        Back();
        Assert.Equal((false, false, false), Panels());
        Back(); // nothing open: the exit question, without the bounce
        Assert.Equal((false, false, true), Panels());
        Assert.Equal(Vector3.One, Obj("Canvas/ExitPanel/Card").transform.localScale);
        Back();
        Assert.Equal((false, false, false), Panels());
        Assert.Equal(default, menu.flags);
    }

    [Fact]
    public void With_two_overlays_counted_open_the_back_key_waits_for_a_close_button()
    {
        Open(SceneNames.MainMenu);
        menu.OnShop();
        menu.OnSetting();
        Back(); Back();
        Assert.True(Shown("Canvas/ShopPanel") && Shown("Canvas/SettingPanel"));

        menu.OnSettingNo();
        Back();
        Assert.False(Shown("Canvas/ShopPanel"));
        Assert.Equal(default, menu.flags);
    }

    [Fact]
    public void The_exit_button_opens_the_question_with_a_bounce_and_stay_closes_it()
    {
        Open(SceneNames.MainMenu);
        Click("Canvas/Quit");
        host.Step(3);
        Assert.NotEqual(Vector3.One, Obj("Canvas/ExitPanel/Card").transform.localScale);
        host.Run(MainManager.PunchSeconds + 0.1f);
        Assert.Equal(Vector3.One, Obj("Canvas/ExitPanel/Card").transform.localScale);
        Click("Canvas/ExitPanel/No");
        Assert.False(Shown("Canvas/ExitPanel"));
        Assert.False(Application.quitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_free_cash_panel_asks_for_a_video_and_closes_only_when_online(bool online)
    {
        Application.forceOnline = online;
        Application.forceOffline = !online;
        Open(SceneNames.MainMenu);
        menu.OnShop();
        menu.OnFreeCashPanel();
        host.Run(MainManager.PunchSeconds);
        log.Clear();
        Click("Canvas/FreeCashPanel/Watch");
        Assert.Equal(online ? 1 : 0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        Assert.Equal(!online, Shown("Canvas/FreeCashPanel"));
        Assert.Equal((false, false, false, online, !online), menu.flags); // online, back in the shop
        if (!online) Assert.False(Toast.visible); // the menu's own video button says nothing offline
    }

    [Fact]
    public void The_cash_follows_the_store_and_the_links_open_the_game_s_addresses()
    {
        Open(SceneNames.MainMenu);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 4321);
        host.Step();
        Assert.Equal("4321", TextOf("Canvas/Cash/Amount"));

        Click("Canvas/Buttons/RateUs");
        Click("Canvas/Buttons/MoreGames");
        Assert.Equal(new[] { Links.StorePage, Links.OtherApps }, opened);
        Assert.Contains(Application.identifier, Links.StorePage);

        Click("Canvas/Buttons/Privacy");
        Click("Canvas/PrivacyPolicyPanel/ReadPolicy");
        Click("Canvas/PrivacyPolicyPanel/Accept");
        Assert.Equal(Links.PrivacyPolicy, opened[^1]);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FirstTime));
        Assert.False(Shown("Canvas/PrivacyPolicyPanel"));
    }

    [Fact]
    public void The_keyboard_alone_works_the_menu()
    {
        Open(SceneNames.MainMenu);
        Key(KeyCode.DownArrow); // shows the focus, on PLAY
        Assert.Equal("Play", UiFocus.current!.name);
        Key(KeyCode.DownArrow); // the nearest below PLAY's middle
        Assert.Equal("Settings", UiFocus.current!.name);
        Key(KeyCode.LeftArrow);
        Assert.Equal("Shop", UiFocus.current!.name);
        Key(KeyCode.Return);
        Assert.True(Shown("Canvas/ShopPanel"));
        host.Step();
        Assert.Equal("FreeCash", UiFocus.current!.name); // into the shop, on its offer
        Back();
        host.Step();
        Assert.Equal("Shop", UiFocus.current!.name); // and back where it was
        Key(KeyCode.UpArrow);
        Key(KeyCode.Return);
        Assert.True(Shown("Canvas/Loading/LoadingPanel"));
    }
}
