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
        _text.text = cash.ToString(CultureInfo.InvariantCulture);
    }
}
