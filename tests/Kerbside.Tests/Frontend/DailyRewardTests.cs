using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The garage's daily reward over days: one claim a day, the streak, a missed day, a full week.</summary>
public class DailyRewardTests : MenuTest
{
    DateTime _now = new(2026, 3, 9, 9, 30, 0);

    public DailyRewardTests() => LocalClock.source = () => _now;

    void Days(double d) => _now = _now.AddDays(d);

    static int Cash => PlayerPrefs.GetInt(PrefKeys.TotalEarning);

    [Fact]
    public void Claims_move_the_streak_on_day_by_day_and_a_missed_day_starts_it_over()
    {
        var paid = new List<int>();
        void Claim()
        {
            int before = Cash;
            Assert.True(DailyRewardCalendar.TryClaim());
            paid.Add(Cash - before);
            Assert.Equal(Cash - before, PlayerPrefs.GetInt(PrefKeys.dailyReward));
        }

        Claim();
        Assert.False(DailyRewardCalendar.TryClaim()); // once a day, however often asked
        _now = _now.Date.AddHours(23.99);
        Assert.False(DailyRewardCalendar.TryClaim());
        _now = _now.Date.AddDays(1).AddMinutes(1); // just past midnight: a new day
        Claim();
        Days(1); Claim();
        Days(2); Claim(); // a day was missed
        Days(1); Claim();
        Assert.Equal(new[] { 100, 200, 300, 100, 200 }, paid);
        Assert.Equal(900, Cash);
    }

    [Fact]
    public void After_day_seven_a_new_week_begins_at_day_one()
    {
        var paid = new List<int>();
        for (int d = 0; d < 9; d++)
        {
            int before = Cash;
            DailyRewardCalendar.TryClaim();
            paid.Add(Cash - before);
            Days(1);
        }
        Assert.Equal(DailyRewardCalendar.Rewards.Concat(DailyRewardCalendar.Rewards.Take(2)), paid);
    }

    [Fact]
    public void A_clock_put_back_does_not_carry_the_streak_on()
    {
        DailyRewardCalendar.TryClaim();
        Days(1); DailyRewardCalendar.TryClaim();
        Days(-5); // the machine's date was wrong, or changed
        Assert.Equal(1, DailyRewardCalendar.nextDay);
        Assert.True(DailyRewardCalendar.TryClaim());
        Assert.Equal(100, PlayerPrefs.GetInt(PrefKeys.dailyReward));
    }

    [Fact]
    public void The_garage_opens_the_calendar_when_a_reward_waits_and_offers_to_double_it_once_taken()
    {
        Open(SceneNames.VehicleSelection);
        host.Run(1f);
        Assert.True(Shown("Canvas/DailyPanel"));
        Assert.Equal("TODAY", TextOf("Canvas/DailyPanel/Day1/Label"));
        Assert.Equal("CLAIM 100", TextOf("Canvas/DailyPanel/Claim/Label"));
        Assert.False(Shown("Canvas/DailyPanel/DoubleIt"));

        Click("Canvas/DailyPanel/Claim");
        Assert.Equal(100, Cash);
        Assert.True(Shown("Canvas/DailyPanel/Day1/Claimed"));
        Assert.Equal("TOMORROW", TextOf("Canvas/DailyPanel/Day2/Label"));
        Assert.False(Shown("Canvas/DailyPanel/Claim"));
        Click("Canvas/DailyPanel/DoubleIt");
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.DoubleDailyReward));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));

        Key(KeyCode.Escape);
        Assert.False(Shown("Canvas/DailyPanel"));

        // The next day's visit: day 2 waits.
        Days(1);
        Open(SceneNames.VehicleSelection);
        host.Run(1f);
        Assert.True(Shown("Canvas/DailyPanel/Day1/Claimed"));
        Assert.Equal("CLAIM 200", TextOf("Canvas/DailyPanel/Claim/Label"));
    }
}
