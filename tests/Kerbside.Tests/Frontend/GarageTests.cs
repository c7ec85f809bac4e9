using System.Globalization;
using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The garage as the game builds it: browsing, the status buttons, buying, video unlocks, continuing.</summary>
public class GarageTests : MenuTest
{
    CarChange garage => GameObject.FindObjectOfType<CarChange>()!;
    static int Price(int index) => GameContent.Load().buses[index].price;

    void OpenGarage(int cash = 0, int at = 0)
    {
        DailyTaken();
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, cash);
        Open(SceneNames.VehicleSelection);
        for (int i = 0; i < at; i++) garage.RightFun();
        host.Step();
    }

    (bool buy, bool watch, bool play, bool lockMark) Buttons() =>
        (garage.buybtn!.activeSelf, garage.watchtoUnlock!.activeSelf, garage.playBtn!.activeSelf, garage.lockimage!.activeSelf);

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void Buying_needs_the_price_in_cash_exactly_enough_will_do(int extra, bool bought)
    {
        int price = Price(2);
        OpenGarage(cash: price + extra, at: 2);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), garage.busPriceTXT!.text);
        Click("Canvas/Buy");
        Assert.Equal(bought, CarChange.Owned(2));
        Assert.Equal(bought ? 0 : price - 1, PlayerPrefs.GetInt(PrefKeys.TotalEarning));
        Assert.Equal(bought ? (false, false, true, false) : (true, false, false, true), Buttons());
    }

    [Theory]
    [InlineData(0, "owned")]
    [InlineData(1, "cash")]
    [InlineData(3, "video")]
    [InlineData(6, "cash")]
    [InlineData(7, "video")]
    [InlineData(9, "cash")]
    public void Each_bus_shows_the_buttons_of_its_status(int index, string status)
    {
        OpenGarage(at: index);
        var expected = status switch
        {
            "owned" => (false, false, true, false),
            "cash" => (true, false, false, true),
            _ => (false, true, false, true),
        };
        Assert.Equal(expected, Buttons());
        Assert.Equal(status != "owned", garage.locked);

        PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(index + 1), 1); // owned however it came: a video reward, say
        host.Step();
        Assert.Equal((false, false, true, false), Buttons());
    }

    [Fact]
    public void Browsing_stops_at_both_ends_and_each_arrival_counts_the_figures_up_from_nothing()
    {
        OpenGarage();
        Assert.False(garage.leftButton!.interactable);
        garage.LeftFun();
        Assert.Equal(0, garage.activeObjectIdx);

        host.Run(3f);
        var first = garage.shownFigures;
        Assert.Equal(garage.speedValue[0], first.speed, 0.4f); // about 95 % of the way after three seconds
        for (int i = 0; i < 9; i++) Click("Canvas/Right");
        Assert.Equal(9, garage.activeObjectIdx);
        Assert.False(garage.rightButton!.interactable);
        Assert.True(garage.carList[9].activeSelf);
        Assert.Single(garage.carList, c => c.activeSelf);
        garage.RightFun();
        Assert.Equal(9, garage.activeObjectIdx);

        for (int i = 0; i < 9; i++) garage.LeftFun();
        host.Step();
        Assert.True(garage.shownFigures.speed < first.speed * 0.2f); // started again from 0
        host.Run(8f);
        var f = garage.shownFigures;
        Assert.Equal((garage.speedValue[0], garage.handlingValue[0], garage.acceValue[0], garage.gripValue[0]),
            (MathF.Round(f.speed, 2), MathF.Round(f.handling, 2), MathF.Round(f.acceleration, 2), MathF.Round(f.grip, 2)));
        Assert.Equal(f.speed.ToString("F2", CultureInfo.InvariantCulture), garage.speedTXT!.text);
        Assert.Equal(garage.busNameStrg[0], garage.busNamesTXT!.GetComponent<Text>()!.text);
        Assert.Equal(garage.spedFill[0], garage.speed!.fillAmount, 3);
    }

    [Theory]
    [InlineData(3, PrefKeys.bus2)]
    [InlineData(7, PrefKeys.bus6)]
    public void Watching_to_unlock_marks_that_bus_for_the_video_s_reward(int index, string flag)
    {
        OpenGarage(at: index);
        Click("Canvas/WatchToUnlock");
        Assert.Equal(1, PlayerPrefs.GetInt(flag));
        Assert.Equal(0, PlayerPrefs.GetInt(flag == PrefKeys.bus2 ? PrefKeys.bus6 : PrefKeys.bus2));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));
    }

    [Fact]
    public void Without_a_network_the_three_video_buttons_say_so_and_set_nothing()
    {
        Application.forceOnline = false;
        Application.forceOffline = true;
        OpenGarage(at: 3);
        garage.OnWatchToUnlockBus();
        Assert.Equal("No Internet Connection", Toast.message);
        garage.OnWatchVideo();
        garage.OnDoubleReward();
        foreach (var key in new[] { PrefKeys.bus2, PrefKeys.FreeCash, PrefKeys.DoubleDailyReward })
            Assert.Equal(0, PlayerPrefs.GetInt(key));
    }

    [Fact]
    public void Continuing_needs_an_owned_bus_and_stores_it_for_the_level()
    {
        OpenGarage(at: 1);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(1))); // written each time the garage opens
        garage.NextBtnFun();
        Assert.False(garage.loading!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Vehicle));

        Click("Canvas/Left");
        Click("Canvas/Continue");
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Vehicle));
        ContinueTo(SceneNames.LevelSelection);
    }

    [Fact]
    public void The_keyboard_alone_browses_buys_and_continues()
    {
        OpenGarage(cash: Price(1));
        Key(KeyCode.UpArrow); // wakes the focus on CONTINUE
        Assert.Equal("Continue", UiFocus.current!.name);
        Key(KeyCode.UpArrow);
        Assert.Equal("Right", UiFocus.current!.name);
        Key(KeyCode.Return);
        Assert.Equal(1, garage.activeObjectIdx);
        Key(KeyCode.DownArrow);
        Assert.Equal("Buy", UiFocus.current!.name);
        Key(KeyCode.Return);
        Assert.True(CarChange.Owned(1));
        host.Step();
        Assert.Equal("Continue", UiFocus.current!.name); // the buy button went; the focus took its place
        Key(KeyCode.Escape);
        Assert.True(garage.exitPanel!.activeSelf);
        Key(KeyCode.Escape);
        Assert.False(garage.exitPanel.activeSelf);
        Key(KeyCode.Return);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Vehicle));
    }
}
