using System.Globalization;

namespace Kerbside.Services;

/// <summary>
/// The analytics events' names, exactly as the reports expect them: a label and its values run
/// together, some labels without a separator before the value ("NextMissionFromGameOver_GameTime" then
/// the time at once) and the quit event with a blank after its colon. T is a game time as H:M:S.
/// </summary>
public static class EventNames
{
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>H:M:S of whole hours, minutes and seconds, none with a leading zero (59.5 s gives 0:0:59).</summary>
    public static string Time(float seconds)
    {
        int h = (int)(seconds / 3600f);
        float rest = seconds - h * 3600f;
        int m = (int)(rest / 60f);
        int s = (int)(rest - m * 60f);
        return N(h) + ":" + N(m) + ":" + N(s);
    }

    public static string MissionResult(int score, bool successful) =>
        "MissionComplete_Score:" + N(score) + "Mission Status:" + (successful ? " Successfull" : " Failed");

    public static string Paused(string t) => "GamePaused_AtGameTime:" + t;
    public static string BackToMenuFromPause(string t) => "BackToMenuFromPause_GameTime:" + t;
    public static string BackToMenuFromMissionResult(string t) => "BackToMenuFromMission_GameTime:" + t;
    public static string NextFromMissionResult(string t) => "NextMissionFromGameOver_GameTime" + t;
    public static string ShopOpened(string t) => "ShopOpened_GameTime:" + t;
    public static string GarageOpened(string t) => "GarageOpened_GamePlayTime:" + t;
    public static string MissionStarted(int mission, string t) => "MissionStarted_MissionNumber:" + N(mission) + "_GameTime" + t;
    public static string ItemPurchased(string item, int price) => "ItemPurchased_Name:" + item + "_ItemPrice:" + N(price);
    public static string GameQuit(string t) => "GameQuit_GameplayTime: " + t;
}
