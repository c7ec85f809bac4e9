namespace Kerbside.Glue;

/// <summary>
/// Leads the navigation arrow gate by gate along the level's route: from the spawn to the pick-up, once
/// the passengers are aboard on to the drop-off, and after a drop-off back to the pick-up for the next
/// round. Each gate's <see cref="CheckPoint"/> moves the arrow on; this starts each leg and clears the
/// gates of a leg that is over. When the passengers are missed on the way, the arrow points straight
/// back to the stop.
/// </summary>
public sealed class RouteChain : Behaviour
{
    public HoodScript? hud;
    public GameObject? pickUp, dropOff;
    public GameObject[] toPickup = Array.Empty<GameObject>(), toDropoff = Array.Empty<GameObject>(), back = Array.Empty<GameObject>();
    /// <summary>Within this of the drop-off, a reopened stop means a drop-off was made (not passengers missed).</summary>
    public float atDropOff = 30f;

    public enum Leg { ToPickup, ToDropoff, Back, Direct }
    public Leg leg { get; private set; }

    protected override void Start() => Begin(Leg.ToPickup);

    protected override void Update()
    {
        if (hud == null) return;
        if (leg != Leg.ToDropoff && hud.picDone) Begin(Leg.ToDropoff);
        else if (leg == Leg.ToDropoff && !hud.picDone && pickUp is { activeInHierarchy: true } && !hud.isPause)
            Begin(NearDropOff() ? Leg.Back : Leg.Direct);
    }

    bool NearDropOff()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        if (player == null || dropOff == null) return false;
        var d = player.transform.position - dropOff.transform.position;
        return new Vector2(d.X, d.Z).Length() < atDropOff;
    }

    void Begin(Leg next)
    {
        leg = next;
        foreach (var g in toPickup) g.SetActive(false);
        foreach (var g in toDropoff) g.SetActive(false);
        foreach (var g in back) g.SetActive(false);
        var gates = next switch { Leg.ToPickup => toPickup, Leg.ToDropoff => toDropoff, Leg.Back => back, _ => Array.Empty<GameObject>() };
        var goal = next == Leg.ToDropoff ? dropOff : pickUp;
        Transform? target = goal?.transform;
        if (gates.Length > 0)
        {
            gates[0].SetActive(true);
            target = gates[0].transform;
        }
        if (LookAtTransformScript.instance != null) LookAtTransformScript.instance.target = target;
    }
}
