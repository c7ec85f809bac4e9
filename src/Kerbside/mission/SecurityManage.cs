namespace Kerbside.Mission;

/// <summary>Switches on the level's assist object, the one placed on its hardest stretch (aircraft levels have none).</summary>
public class SecurityManage : Behaviour
{
    public int levelpref;
    /// <summary>The five assist objects.</summary>
    public GameObject[] SecuritHelp = new GameObject[5];

    protected override void Start()
    {
        levelpref = PlayerPrefs.GetInt(PrefKeys.Level);
        int entry = AssistFor(levelpref);
        if (entry >= 0 && entry < SecuritHelp.Length) SecuritHelp[entry]?.SetActive(true);
    }

    /// <summary>Which assist object a level has, or -1 for none.</summary>
    public static int AssistFor(int level) => level switch
    {
        1 or 12 or 15 => 0,
        3 or 13 => 1,
        4 or 9 => 2,
        6 or 7 => 3,
        10 => 4,
        _ => -1,
    };
}
