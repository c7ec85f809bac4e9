namespace Kerbside.Services;

/// <summary>
/// Grants what a completed rewarded video was asked for. The asking screen wrote its reward-kind flag
/// to the store before the request; this reads the flags in a fixed order, grants, clears what it
/// consumed and finally clears "FreeCash". One per run, on the long-lived services object, so a network
/// can report a reward in any scene.
/// </summary>
public class OnRewardedComplete : Behaviour
{
    public static OnRewardedComplete? instance;

    /// <summary>The live dispatcher, made with the services object if there is none yet.</summary>
    public static OnRewardedComplete Ensure() =>
        instance is { destroyed: false } ? instance : ServicesRoot.Ensure().GetComponent<OnRewardedComplete>()!;

    protected override void Awake()
    {
        if (instance is { destroyed: false } && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static bool Set(string key) => PlayerPrefs.GetInt(key) != 0;
    static bool One(string key) => PlayerPrefs.GetInt(key) == 1;

    public void GiveReward()
    {
        if (PlayerPrefs.GetInt(PrefKeys.GamePlayReward) != 0) return;
        Debug.Log("give reward call");
        if (PlayerPrefs.GetInt(PrefKeys.FreeCash) != 1) return;
        Debug.Log("calfree");

        // The result screen's own rewards are worth something only while it is open: flags it left
        // behind (the game closed during its video) are dropped, so they neither fail here nor swallow
        // the +100 the video just watched was for.
        var result = GameOver.instance is { destroyed: false } g ? g : null;
        if (result == null && (Set(PrefKeys.DoubleRewardOnGameOver) || Set(PrefKeys.SkipMissionOnGameOver)))
        {
            Debug.Log("reward: no result screen is open; its double-reward and skip-mission requests are dropped");
            PlayerPrefs.SetInt(PrefKeys.DoubleRewardOnGameOver, 0);
            PlayerPrefs.SetInt(PrefKeys.SkipMissionOnGameOver, 0);
        }

        if (!Set(PrefKeys.DoubleDailyReward) && !Set(PrefKeys.Earn1000) && !Set(PrefKeys.bus2) && !Set(PrefKeys.bus6)
            && !Set(PrefKeys.SkipMissionOnGameOver) && !Set(PrefKeys.DoubleRewardOnGameOver))
            Add(100);

        if (One(PrefKeys.DoubleDailyReward))
        {
            Add(PlayerPrefs.GetInt(PrefKeys.dailyReward));
            PlayerPrefs.SetInt(PrefKeys.DoubleDailyReward, 0);
        }
        if (One(PrefKeys.Earn1000))
        {
            Add(1000);
            PlayerPrefs.SetInt(PrefKeys.Earn1000, 0);
        }
        if (One(PrefKeys.DoubleRewardOnGameOver))
        {
            // Cleared by the result screen when the player leaves it.
            PlayerPrefs.SetInt(PrefKeys.newFinal, 1);
            result?.DoubleFinalCounter();
        }
        if (One(PrefKeys.SkipMissionOnGameOver))
        {
            if (PlayerPrefs.GetInt(PrefKeys.UnlockedLevel) == PlayerPrefs.GetInt(PrefKeys.Level))
                PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, PlayerPrefs.GetInt(PrefKeys.UnlockedLevel) + 1);
            result?.OnNextInterable();
        }
        if (One(PrefKeys.bus2))
        {
            Debug.Log("Free bus");
            PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(4), 1);
            PlayerPrefs.SetInt(PrefKeys.bus2, 0);
        }
        if (One(PrefKeys.bus6))
        {
            PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(8), 1);
            PlayerPrefs.SetInt(PrefKeys.bus6, 0);
        }
        PlayerPrefs.SetInt(PrefKeys.FreeCash, 0);
    }

    static void Add(int amount) => PlayerPrefs.SetInt(PrefKeys.TotalEarning, PlayerPrefs.GetInt(PrefKeys.TotalEarning) + amount);
}
