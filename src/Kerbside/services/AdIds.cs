namespace Kerbside.Services;

/// <summary>
/// The ad networks' unit identifiers, read by the network integrations when they start. One per run:
/// a second copy removes its own object. The values come from the settings document.
/// </summary>
public class AdIds : Behaviour
{
    public static AdIds? _instance;

    public string Network0AppId = "";
    public string Network0BannerId = "";
    public string Network0InterstitialId = "";
    public string Network0RewardedVideoId = "";
    public string Network2GameId = "";
    public string Network3AppKey = "";

    protected override void Awake()
    {
        if (_instance is { destroyed: false } && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fills the identifiers from the settings, as the editor would.</summary>
    public void From(GameSettings s)
    {
        Network0AppId = s.network0AppId;
        Network0BannerId = s.network0BannerId;
        Network0InterstitialId = s.network0InterstitialId;
        Network0RewardedVideoId = s.network0RewardedVideoId;
        Network2GameId = s.network2GameId;
        Network3AppKey = s.network3AppKey;
    }
}
