namespace Kerbside.Presentation;

/// <summary>
/// A column of light standing on the current route target (the navigation arrow's target), seen from a
/// block away and from the air, with a marker bobbing over it, and the distance to it for the HUD.
/// </summary>
public class RouteBeacon : Behaviour
{
    /// <summary>The bobbing, turning marker over the target; hidden once the player is close.</summary>
    public Transform? marker;
    public Text? distanceText;
    public float markerHeight = 9f;
    /// <summary>Within this many metres the marker gives way to the bay itself.</summary>
    public float closeDistance = 18f;

    Transform? _player;
    string[] _metres = Array.Empty<string>();
    string[] _kilometres = Array.Empty<string>();
    string? _shown;

    /// <summary>Metres from the player to the target, or -1 with no target.</summary>
    public float distance { get; private set; } = -1f;

    protected override void Awake()
    {
        // Every text the readout can show, made once, so a moving player costs no garbage.
        _metres = new string[1000];
        for (int m = 0; m < _metres.Length; m++) _metres[m] = m.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m";
        _kilometres = new string[100];
        for (int k = 0; k < _kilometres.Length; k++) _kilometres[k] = (k / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " km";
    }

    protected override void LateUpdate()
    {
        var target = LookAtTransformScript.instance?.target;
        bool live = target != null && !target.destroyed && target.gameObject.activeInHierarchy;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(live);
        if (!live) { distance = -1f; Show(""); return; }

        transform.position = target!.position;
        if (_player == null || _player.gameObject.destroyed || !_player.gameObject.activeInHierarchy)
            _player = GameObject.FindWithTag(Tags.Player)?.transform;
        if (_player == null) return;

        var d = target.position - _player.position;
        distance = new Vector2(d.X, d.Z).Length();
        if (marker != null)
        {
            marker.gameObject.SetActive(distance > closeDistance);
            marker.localPosition = new Vector3(0f, markerHeight + 0.6f * MathF.Sin(Time.unscaledTime * 2.4f), 0f);
            marker.localRotation = Rotation.Euler(0f, Time.unscaledTime * 90f % 360f, 0f);
        }
        int m = (int)distance;
        Show(m < _metres.Length ? _metres[m] : _kilometres[Math.Min(_kilometres.Length - 1, m / 100)]);
    }

    void Show(string s)
    {
        if (distanceText == null || ReferenceEquals(s, _shown)) return;
        _shown = s;
        distanceText.text = s;
    }
}
