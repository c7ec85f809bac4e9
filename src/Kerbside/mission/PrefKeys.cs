namespace Kerbside.Mission;

/// <summary>
/// Every key the game keeps in the preference store, with what it holds and who touches it. Reads of an
/// absent key, or of a key that holds another type, give the read's default (0, 0.0 or ""). Integer flags
/// are set only when they read exactly 1. No game code deletes a key.
/// </summary>
public static class PrefKeys
{
    // ---- progress and economy ----------------------------------------------------------------

    /// <summary>int, default 0: the player's cash. Added to by the result screen, rewarded videos and the
    /// daily calendar; the garage takes a bus's price from it. Shown by every screen with a cash display.</summary>
    public const string TotalEarning = "TotalEarning";

    /// <summary>int 1..15 (16 once the last level is won), default 0: the highest unlocked level. The level
    /// selection writes 1 on a fresh store; the result screen raises it when the level just won equals it;
    /// a skipped mission raises it too.</summary>
    public const string UnlockedLevel = "UnlockedLevel";

    /// <summary>int 1..15, default 0: the level to play. Written by the level selection's play and the
    /// result screen's next; read by the level set-up, the HUD, parking, the assist objects and the result.</summary>
    public const string Level = "Level";

    /// <summary>int 1..10, default 0: the chosen bus (garage index + 1). Written by the garage; read by the
    /// level set-up and the boarding cut-scene (8 s for buses 1, 5 and 6, 12 s for the others).</summary>
    public const string Vehicle = "Vehicle";

    /// <summary>int, default 0: 1 = bus <paramref name="n"/> (1..10) is owned. The garage writes
    /// "Vehicle1" at every start and the bought bus; the video rewards write "Vehicle4" and "Vehicle8".</summary>
    public static string OwnedVehicle(int n) => "Vehicle" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- level hand-over to the result screen ------------------------------------------------

    /// <summary>int, default 0: during a level the cash from drop-offs (the HUD zeroes it at the start,
    /// parking adds 100..250 a drop); at the end the level's base earning (0 on a failure). Read by the
    /// result screen.</summary>
    public const string Earning = "Earning";

    /// <summary>int, default 0: on completion the random time amount the result screen doubles; on a
    /// failure the consolation amount. Written by the HUD at the end.</summary>
    public const string Time = "Time";

    /// <summary>int, default 0: whole mission seconds left at the end; decides the stars.</summary>
    public const string TimeForStar = "TimeForStar";

    /// <summary>string, default "": the outcome, one of <see cref="Outcomes"/>. Written by the HUD.</summary>
    public const string GameOver = "GameOver";

    /// <summary>int, default 0: the balance before this result was credited (start of the balance count).</summary>
    public const string LastStoredEar = "LastStoredEar";

    /// <summary>int, default 0: the balance once this result is credited (end of the balance count).</summary>
    public const string TempTotalEarning = "TempTotalEarning";

    // ---- result-screen choices ---------------------------------------------------------------

    /// <summary>int flag: the player asked for the double-reward video. Set by the result screen, cleared
    /// by collecting and by its leaving buttons; read by the reward dispatcher.</summary>
    public const string DoubleRewardOnGameOver = "DoubleRewardOnGameOver";

    /// <summary>int flag: the player asked for the skip-mission video on a failure.</summary>
    public const string SkipMissionOnGameOver = "SkipMissionOnGameOver";

    /// <summary>int flag: a granted double reward is being counted; the next end of the level-total count
    /// runs the balance count instead of offering the double again.</summary>
    public const string newFinal = "newFinal";

    /// <summary>int: 1 after "rate now", 0 after "later". At 1, completing level 3, 6, 9, 12 or 15 shows
    /// the rating panel.</summary>
    public const string RateStatus = "RateStatus";

    // ---- rewarded-video intents --------------------------------------------------------------

    /// <summary>int flag: a rewarded video was asked for through the ad sequencer; the dispatcher grants
    /// nothing unless it is set and clears it after granting.</summary>
    public const string FreeCash = "FreeCash";

    /// <summary>string: "Yes" once a rewarded video was asked for.</summary>
    public const string IsFreeCash = "IsFreeCash";

    /// <summary>int: while non-zero the dispatcher grants nothing. Only ever written 0 (pause menu).</summary>
    public const string GamePlayReward = "GamePlayReward";

    /// <summary>int flag: grant 1000. Set by the pause menu's free-cash offers.</summary>
    public const string Earn1000 = "Earn1000";

    /// <summary>int flag: grant the last daily reward once more. Set by the garage.</summary>
    public const string DoubleDailyReward = "DoubleDailyReward";

    /// <summary>int: the amount of the daily reward claimed last. Written by the daily calendar.</summary>
    public const string dailyReward = "dailyReward";

    /// <summary>int flag: the video to unlock bus 4 was watched (garage index 3).</summary>
    public const string bus2 = "bus2";

    /// <summary>int flag: the video to unlock bus 8 was watched (garage index 7).</summary>
    public const string bus6 = "bus6";

    // ---- daily-reward calendar ---------------------------------------------------------------

    /// <summary>int 0..7, default 0: the day of the week-long streak claimed last (0 before the first claim).
    /// The next claim is the day after it when made on the following calendar day, else day 1 again.
    /// Written and read by the garage's daily calendar only.</summary>
    public const string dailyStreakDay = "dailyStreakDay";

    /// <summary>int, default 0: the local date of the last claim, as days since 1 January of year 1
    /// (0 = never claimed). One claim per calendar day. Written and read by the daily calendar only.</summary>
    public const string dailyClaimDate = "dailyClaimDate";

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>int: 0 until a settings screen has written the first-run values, then 1. The pause menu
    /// writes 0 when it is made and 1 after its own check.</summary>
    public const string FirstRunSet = "FirstRunSet";

    /// <summary>int 0..2: steering by touch buttons (0), on-screen wheel (1) or tilt (2).</summary>
    public const string Controls = "Controls";

    /// <summary>int 0/1: driving controls laid out for the left (0) or right (1) hand. The on-screen
    /// pedals swap sides by it.</summary>
    public const string ControlDirection = "ControlDirection";

    /// <summary>int 0/1: the same choice for the aircraft controls (plane-level settings).</summary>
    public const string SideSelect = "SideSelect";

    /// <summary>float 0..5, first run 1.0: tilt steering sensitivity (the slider shows a fifth of it).</summary>
    public const string SteerSens = "SteerSens";

    /// <summary>int 0..2: graphics level (low, medium, high), applied as the engine's quality level.</summary>
    public const string Graphics = "Graphics";

    /// <summary>float: fill of the graphics bar, 0.07 / 0.5 / 1.0 for levels 0 / 1 / 2.</summary>
    public const string GraphicImg = "GraphicImg";

    /// <summary>int 0/1, first run 1: shadows off or on.</summary>
    public const string Shadow = "Shadow";

    /// <summary>int 0 off, 1 smoothing pass, 4 four samples a pixel; absent: as the graphics level has it
    /// (off at 0, the smoothing pass above). Not one of the original keys: edge smoothing costs more than
    /// anything else on a weak machine, so it is a choice of its own. Read at start-up, before the window
    /// opens (four samples need a window made for them); written by the settings screen.</summary>
    public const string AntiAliasing = "AntiAliasing";

    /// <summary>float 0..1, first run 0.5: button-click volume. The result screen reads it as an int (so
    /// always 0).</summary>
    public const string ClickSound = "ClickSound";

    /// <summary>float 0..1, first run 0.5: music volume. The result screen reads it as an int.</summary>
    public const string GameSound = "GameSound";

    /// <summary>int: 0 = full listener volume, 1 = muted, applied by the second main-menu controller.
    /// Nothing writes it.</summary>
    public const string Sound = "Sound";

    // ---- miscellaneous -------------------------------------------------------------------------

    /// <summary>int flag: the local notifications were scheduled once.</summary>
    public const string NotificationsSent = "NotificationsSent";

    /// <summary>int flag: the one camera shake on the accelerator has happened in this level (reset to 0
    /// when the level starts).</summary>
    public const string Shaker = "Shaker";

    /// <summary>int flag: the steering hint was shown (once per installation).</summary>
    public const string OnOff = "OnOff";

    /// <summary>int flag: the privacy policy was accepted in the main menu. Not read by the game.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>int flag: the privacy policy was accepted or opened from the pause menu. Not read.</summary>
    public const string Privacy = "Privacy";

    /// <summary>int flag: the main-menu hand hint was dismissed. Not read.</summary>
    public const string OnHand = "OnHand";

    /// <summary>int flag: the player went on to the store from the rate-us dialog; it never opens again.</summary>
    public const string RateUs = "RateUs";

    /// <summary>int flag: the rate-us dialog's hand hint was tapped and is no longer shown.</summary>
    public const string handAnim = "handAnim";

    /// <summary>int: written 0 on games-service sign-out. Not read.</summary>
    public const string wasUserLogin = "wasUserLogin";

    /// <summary>int flag, default 0: the player folded the HUD's small map away. Written and read by the map.</summary>
    public const string HideMiniMap = "HideMiniMap";

    /// <summary>int, default 0: levels finished, won or lost (a restart part-way does not count). Raised
    /// by the HUD as a level ends; the games service's play achievements follow it.</summary>
    public const string LevelsPlayed = "LevelsPlayed";

    /// <summary>int, default 0: levels completed, replays included. Raised by the HUD on a completion;
    /// posted to the routes-completed leaderboard.</summary>
    public const string LevelsWon = "LevelsWon";

    /// <summary>int, default 0: cash all completions paid, before any doubling video. Raised by the HUD on a
    /// completion; posted to the total-earnings leaderboard.</summary>
    public const string CashEarned = "CashEarned";

    /// <summary>int flag, default 0: the first level's driving hints were seen to the end or dismissed;
    /// they never show again. Written and read by the tutorial on level 1.</summary>
    public const string TutorialDone = "TutorialDone";

    /// <summary>int: index of the chosen language in the language picker's list.</summary>
    public const string SelectedLanguage = "SelectedLanguage";

    /// <summary>int flag: a language was chosen at least once.</summary>
    public const string isLanguageSelected = "isLanguageSelected";
}

/// <summary>The outcome strings stored under <see cref="PrefKeys.GameOver"/>.</summary>
public static class Outcomes
{
    public const string LevelComplete = "LevelComplete";
    public const string TimeUp = "TimeUp";
    public const string Crash = "Crash";
}
