namespace Kerbside.Services.CrossPromo;

/// <summary>
/// The main menu's promotion panel: fills itself from the cached list when the menu starts, then looks
/// once per run for a newer list. Its OK button and window are wired by the panel's builder
/// (<see cref="CrossPromoPanel"/>).
/// </summary>
public sealed class SelfCrossPromotionHandler : CrossPromotionHandler
{
    public Button? OkBtn;

    internal static bool _updatesChecked;

    protected override CrossPromoFiles files => SelfCrossPromoUtils.Files;
    protected override bool updatesChecked { get => _updatesChecked; set => _updatesChecked = value; }
    protected override bool tellsSteps => true;
}
