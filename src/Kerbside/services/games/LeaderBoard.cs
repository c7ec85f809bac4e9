namespace Kerbside.Services.Games;

/// <summary>
/// Connects the game to the games service: sets it up and signs the player in when it starts, and offers
/// the leaderboard and achievements screens, score posts, achievement progress and sign-out. Every
/// operation makes the service the active games platform first. Anything asked while signed out is
/// skipped, except the two screens, which start a sign-in instead (the player presses again once in).
/// It lives on the services object; <see cref="instance"/> reaches it from any screen.
/// </summary>
public class LeaderBoard : Behaviour
{
    static LeaderBoard? _instance;

    /// <summary>The live component; asking before the boot made one makes the services object.</summary>
    public static LeaderBoard instance
    {
        get
        {
            if (_instance is { destroyed: false }) return _instance;
            return ServicesRoot.Ensure().GetComponent<LeaderBoard>()!;
        }
    }

    protected override void Awake() => _instance ??= this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        var config = GamesClientConfiguration.Default;
        GamesService.debugLogEnabled = true;
        GamesService.InitializeInstance(config);
        GamesService.Activate();
        LogIn();
    }

    public void LogIn()
    {
        GamesService.Activate();
        GamesService.Authenticate(success =>
        {
            if (success)
            {
                Debug.Log("Login Sucess ");
                GamesService.Activate();
            }
            else Debug.Log("Login failed ");
            PlayerPrefs.Save();
        });
    }

    public void OnShowLeaderBoardUI()
    {
        if (!IsLogin()) { LogIn(); return; }
        GamesService.Activate();
        GamesService.ShowLeaderboardUI();
    }

    public void OnShowAchievementsUI()
    {
        if (!IsLogin()) { LogIn(); return; }
        GamesService.Activate();
        GamesService.ShowAchievementsUI();
    }

    public void OnAddScoreToLeaderBorad(string LID, int score)
    {
        if (!IsLogin()) return;
        GamesService.Activate();
        GamesService.ReportScore(score, LID, success =>
            Debug.Log((success ? "Update Score Success " : "Update Score Fail ") + score.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    public void AchivementProgress(string achiveMentID, float progress)
    {
        if (!IsLogin()) return;
        GamesService.Activate();
        GamesService.ReportProgress(achiveMentID, progress, _ => { });
    }

    public void AchivementIncrement(string achiveMentID, int incrementVal)
    {
        if (!IsLogin()) return;
        GamesService.Activate();
        GamesService.IncrementAchievement(achiveMentID, incrementVal, _ => { });
    }

    public bool IsLogin() => GamesService.isAuthenticated;

    public void OnLogOut()
    {
        GamesService.SignOut();
        PlayerPrefs.SetInt(PrefKeys.wasUserLogin, 0);
        PlayerPrefs.Save();
    }
}
