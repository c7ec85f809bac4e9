namespace Kerbside.Tests.Mission;

/// <summary>
/// The HUD's cash box in the real level: the player's balance, and under it what this level's drop-offs
/// have paid, counting up as the fare comes in and kept while the level ends.
/// </summary>
public class HudCashTests : LevelTest
{
    [Fact]
    public void The_cash_box_shows_the_balance_and_the_fares_as_a_drop_off_pays_them()
    {
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 1234);
        Open(1);
        run.StartMission();
        host.Step(5);
        var fares = GameObject.FindObjectOfType<LevelEarningText>()!;
        Assert.Equal("1234", hud.shopCoin!.text);
        Assert.False(fares.holder!.activeSelf, "a fares figure before any fare");

        // A drop-off with 65 s of passenger time left pays 250.
        hud.passengerTime = 65f;
        RayCastControllerScript.instance!.ActivitiesOnPassengerDrop();
        host.Step(3);
        Assert.True(fares.holder.activeSelf);
        int midway = int.Parse(fares.text!.text.TrimStart('+'));
        Assert.InRange(midway, 1, 249); // it counts up rather than jumping
        host.Step(60);
        Assert.Equal("+250", fares.text.text);
        Assert.Equal("1234", hud.shopCoin.text); // the balance is credited on the result screen

        // 250 reaches level 1's cash target: the level completes, and the figure stays the fares the
        // player earned, not the base earning the HUD hands over to the result screen.
        var text = fares.text;
        bool kept = true;
        Assert.True(host.StepUntil(() => { kept &= text.text == "+250"; return ResultShown; }, 60 * 5), "the level never completed");
        Assert.True(kept, "the fares figure changed as the level ended");
        Assert.Equal(Outcomes.LevelComplete, PlayerPrefs.GetString(PrefKeys.GameOver));
    }
}
