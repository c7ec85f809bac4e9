using System.Globalization;

namespace Kerbside.Frontend;

/// <summary>
/// The daily reward: a week of days with rising rewards. One claim per calendar day (the player's local
/// date); claiming on the day after the last claim moves the streak on a day, missing a day starts it
/// over at day 1, and after day 7 a new week begins. A claim adds the day's reward to the cash and
/// keeps it under "dailyReward" (a rewarded video can pay it once more).
/// </summary>
public class DailyRewardCalendar : Behaviour
{
    /// <summary>Cash for days 1 to 7 of a streak.</summary>
    public static readonly int[] Rewards = { 100, 200, 300, 400, 500, 750, 1500 };

    public static int Days => Rewards.Length;

    public GameObject? panel;
    /// <summary>Per day: the check shown once claimed, and the ring round today's (or tomorrow's) card.
    /// The claim button shows while today's reward waits; the double-it button once it is taken.</summary>
    public GameObject[] claimedMarks = Array.Empty<GameObject>();
    public GameObject[] todayMarks = Array.Empty<GameObject>();
    public Text[] dayLabels = Array.Empty<Text>();
    public Button? claimButton;
    public Text? claimLabel;
    public GameObject? doubleButton;
    public Text? status;
    /// <summary>Opens the calendar by itself shortly after the screen starts, when there is a reward waiting.</summary>
    public bool openWhenClaimable = true;

    int _shownToday = int.MinValue, _shownClaim = int.MinValue, _shownStreak = int.MinValue;

    // ---- the rule ------------------------------------------------------------------------------

    static int Today => LocalClock.today.DayNumber;
    static int LastClaim => PlayerPrefs.GetInt(PrefKeys.dailyClaimDate);
    static int Streak => PlayerPrefs.GetInt(PrefKeys.dailyStreakDay);

    /// <summary>Whether today's reward has been taken.</summary>
    public static bool claimedToday => LastClaim != 0 && LastClaim == Today;

    /// <summary>The day (1..7) a claim now would pay: the day after the last one if that was yesterday, else day 1.</summary>
    public static int nextDay
    {
        get
        {
            int streak = Streak;
            bool goesOn = LastClaim != 0 && LastClaim == Today - 1 && streak >= 1 && streak <= Days;
            return goesOn ? streak % Days + 1 : 1;
        }
    }

    /// <summary>Takes today's reward; false (and nothing changes) when it was already taken today.</summary>
    public static bool TryClaim()
    {
        if (claimedToday) return false;
        int day = nextDay, reward = Rewards[day - 1];
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, PlayerPrefs.GetInt(PrefKeys.TotalEarning) + reward);
        PlayerPrefs.SetInt(PrefKeys.dailyReward, reward);
        PlayerPrefs.SetInt(PrefKeys.dailyStreakDay, day);
        PlayerPrefs.SetInt(PrefKeys.dailyClaimDate, Today);
        Debug.Log($"Daily reward: day {day}, {reward} cash");
        return true;
    }

    // ---- the panel -----------------------------------------------------------------------------

    protected override void Start()
    {
        Refresh();
        if (openWhenClaimable && !claimedToday) Invoke(nameof(Open), 0.6f);
    }

    protected override void Update()
    {
        // Kept in step with the store and the date (a claim elsewhere, or midnight passing on this screen).
        int today = Today, claim = LastClaim, streak = Streak;
        if (today != _shownToday || claim != _shownClaim || streak != _shownStreak) Refresh();
    }

    public void Open() => panel?.SetActive(true);
    public void Close() => panel?.SetActive(false);
    public bool isOpen => panel is { activeSelf: true };

    /// <summary>The claim button.</summary>
    public void Claim()
    {
        if (TryClaim()) Refresh();
    }

    void Refresh()
    {
        _shownToday = Today; _shownClaim = LastClaim; _shownStreak = Streak;
        bool taken = claimedToday;
        int streak = Streak, next = nextDay;
        bool weekDone = taken && streak == Days;
        // With today's taken, the streak so far shows claimed and tomorrow's day is ringed.
        int done = taken ? streak : next - 1;
        int ringed = weekDone ? 0 : taken ? streak + 1 : next;
        for (int d = 1; d <= Days; d++)
        {
            if (d - 1 < claimedMarks.Length) claimedMarks[d - 1]?.SetActive(d <= done);
            if (d - 1 < todayMarks.Length) todayMarks[d - 1]?.SetActive(d == ringed);
            if (d - 1 < dayLabels.Length && dayLabels[d - 1] != null)
                dayLabels[d - 1].text = d == ringed ? (taken ? "TOMORROW" : "TODAY") : $"DAY {d}";
        }
        claimButton?.gameObject.SetActive(!taken);
        if (claimLabel != null) claimLabel.text = "CLAIM " + Cash(Rewards[next - 1]);
        doubleButton?.SetActive(taken);
        if (status == null) return;
        bool missed = !taken && streak > 0 && LastClaim != 0 && LastClaim < Today - 1;
        status.text = weekDone ? "A full week! Tomorrow a new week starts."
            : taken ? $"Day {streak} claimed. Tomorrow: {Cash(Rewards[streak])} cash."
            : missed ? "A day was missed: the week starts again at day 1."
            : "Come back every day: each day pays more.";
    }

    static string Cash(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
