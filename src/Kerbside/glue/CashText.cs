using System.Globalization;

namespace Kerbside.Glue;

/// <summary>Shows the player's cash in its text, rewritten only when it changes.</summary>
public sealed class CashText : Behaviour
{
    Text? _text;
    int _shown = int.MinValue;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        if (cash == _shown || _text == null) return;
        _shown = cash;
        _text.text = Figures.CashLabel(cash);
    }
}

/// <summary>
/// The HUD's second cash line: what this level has paid so far ("Earning" while the level runs — the
/// drop-offs' fares), counting up under the balance as a drop-off pays, hidden until there is something
/// to show. Once the level ends it keeps its last figure: the store's value then becomes the result
/// screen's base earning, which is not a fare.
/// </summary>
public sealed class LevelEarningText : Behaviour
{
    /// <summary>Cash a second the figure counts up by.</summary>
    public const float CountRate = 300f;

    /// <summary>The object shown while there is a figure (the text's holder; not this component's own object).</summary>
    public GameObject? holder;
    public Text? text;
    float _shown;
    int _written = -1;

    /// <summary>The level's fares as last taken from the store.</summary>
    public int target { get; private set; }

    protected override void Update()
    {
        var hud = HoodScript.instance;
        bool ended = hud == null || hud.endPosition || hud.gameOver || hud.timingOut || hud.leaving;
        if (!ended) target = Math.Max(0, PlayerPrefs.GetInt(PrefKeys.Earning));
        _shown = Mathf.MoveTowards(_shown, target, CountRate * Time.unscaledDeltaTime);
        int now = (int)MathF.Round(_shown);
        if (holder != null && holder.activeSelf != target > 0) holder.SetActive(target > 0);
        if (now == _written || text == null) return;
        _written = now;
        text.text = "+" + Figures.CashLabel(now);
    }
}
