namespace Kerbside.Models;

/// <summary>The kinds of bus in the garage; each has its own shape, glazing, wheels and details.</summary>
public enum BusStyle { Minibus, City, Midi, School, Coach, Heritage, Articulated, DoubleDecker, Electric, HighDeck }

public enum RoofShape { Flat, Rounded, Dome }
public enum Glazing { Panes, Ribbon, Small }
public enum HubStyle { Steel, Chrome, Aero, Painted, Heritage }

/// <summary>
/// Where everything is on one bus, worked out from its figures and its style. The origin is on the road
/// under the middle of the bus, +Z forward, +X to the right (the kerb side, where the doors are).
/// </summary>
public sealed class BusLayout
{
    public readonly BusStyle style;
    public readonly float L, W, H, hw;
    /// <summary>Nose of the bus (the bumper line) and its tail.</summary>
    public readonly float nose, rear;
    /// <summary>Front of the passenger body: the nose, or the foot of the windscreen behind a bonnet.</summary>
    public readonly float front;
    /// <summary>Length of a bonnet ahead of the body (0 for none), its height and half width.</summary>
    public readonly float bonnet, bonnetTop, bonnetHalfWidth;
    /// <summary>Plan corner radii at the front and rear of the body, and how far the roof line draws back over the windscreen.</summary>
    public readonly float rf, rr, rake;
    public readonly float windowBottom, windowTop;
    /// <summary>Height of the floor inside: where a passenger's feet end up through the door.</summary>
    public readonly float floor;
    /// <summary>Top of the roof shell; roof equipment (battery pods, racks) stands above it, up to <see cref="H"/>.</summary>
    public readonly float roofTop;
    public readonly RoofShape roof;
    public readonly Glazing glazing;
    public readonly float wheelR, tyreWidth;
    public readonly bool twinRear;
    public readonly HubStyle hubs;
    /// <summary>z of each axle, front first.</summary>
    public readonly List<float> axles = new();
    /// <summary>Doorways on the right side, (rear edge, front edge): first the swinging "Door" passengers use, then the others.</summary>
    public readonly List<(float z0, float z1)> doors = new();
    public readonly float doorTop;
    /// <summary>Height of the headlamps on the nose and their half spacing.</summary>
    public readonly float lampY = 0.88f, lampX;
    /// <summary>Where the articulated bus bends (its bellows), or NaN.</summary>
    public readonly float joint = float.NaN;
    /// <summary>Upper deck windows of a double-decker.</summary>
    public readonly (float y0, float y1) upper;

    public bool DoubleDeck => style == BusStyle.DoubleDecker;
    public (float z0, float z1) Gate => doors[0];
    public float GateMid => (doors[0].z0 + doors[0].z1) * 0.5f;

    /// <summary>The doorway of the swinging door: its middle at floor height on the body side (bus space).</summary>
    public Vector3 Doorway => new(hw, floor, GateMid);

    public static BusStyle StyleOf(BusInfo info) => info.style.ToLowerInvariant() switch
    {
        "minibus" => BusStyle.Minibus,
        "city" => BusStyle.City,
        "midi" => BusStyle.Midi,
        "school" => BusStyle.School,
        "coach" => BusStyle.Coach,
        "heritage" => BusStyle.Heritage,
        "articulated" => BusStyle.Articulated,
        "doubledecker" => BusStyle.DoubleDecker,
        "electric" => BusStyle.Electric,
        "highdeck" => BusStyle.HighDeck,
        // No style given: judge by the size, as a bus fan would.
        _ => info.height > 4f ? BusStyle.DoubleDecker : info.length > 14f ? BusStyle.Articulated
            : info.length < 8.5f ? BusStyle.Minibus : info.doors <= 1 ? BusStyle.Coach : BusStyle.City,
    };

    public BusLayout(BusInfo info)
    {
        style = StyleOf(info);
        L = Math.Max(5.5f, info.length); W = Math.Max(2f, info.width); H = Math.Max(2.5f, info.height);
        hw = W * 0.5f; nose = L * 0.5f; rear = -L * 0.5f;
        roofTop = H;
        rf = 0.42f; rr = 0.22f; rake = 0.18f;
        windowBottom = 1.2f; windowTop = H - 0.5f;
        floor = 0.36f;
        roof = RoofShape.Flat; glazing = Glazing.Panes;
        wheelR = 0.5f; tyreWidth = 0.3f; twinRear = true; hubs = HubStyle.Steel;
        float doorW = 1.2f;

        switch (style)
        {
            case BusStyle.Minibus:
                bonnet = 0.8f; bonnetTop = 1.05f; bonnetHalfWidth = hw - 0.12f;
                rf = 0.3f; rr = 0.16f; rake = 0.55f;
                windowBottom = 1.15f; windowTop = H - 0.4f; floor = 0.5f;
                roof = RoofShape.Rounded;
                wheelR = 0.37f; tyreWidth = 0.24f; twinRear = false;
                axles.Add(nose - 0.55f); axles.Add(rear + 1.55f);
                doorW = 0.9f;
                break;
            case BusStyle.Midi:
                rf = 0.38f; rr = 0.3f; roofTop = H - 0.32f; windowTop = roofTop - 0.45f;
                roof = RoofShape.Rounded;
                wheelR = 0.45f; tyreWidth = 0.34f; twinRear = false;
                axles.Add(nose - 2.25f); axles.Add(rear + 2.4f);
                doorW = 1.05f;
                break;
            case BusStyle.School:
                bonnet = 1.9f; bonnetTop = 1.3f; bonnetHalfWidth = hw - 0.38f;
                rf = 0.12f; rr = 0.1f; rake = 0.06f;
                windowBottom = 1.45f; windowTop = 2.3f; floor = 0.75f;
                roof = RoofShape.Rounded; glazing = Glazing.Small; hubs = HubStyle.Painted;
                axles.Add(nose - 0.95f); axles.Add(rear + 3.0f);
                doorW = 0.95f;
                break;
            case BusStyle.Coach:
                rf = 0.36f; rr = 0.3f; rake = 0.55f;
                windowBottom = 1.55f; windowTop = H - 0.32f; floor = 1.15f;
                roof = RoofShape.Rounded; glazing = Glazing.Ribbon; hubs = HubStyle.Chrome;
                wheelR = 0.53f;
                axles.Add(nose - 2.6f); axles.Add(rear + 3.3f);
                doorW = 1.0f;
                break;
            case BusStyle.Heritage:
                rf = 0.95f; rr = 0.95f; rake = 0.1f;
                windowBottom = 1.45f; windowTop = 2.45f; floor = 0.6f;
                roof = RoofShape.Dome; hubs = HubStyle.Heritage;
                axles.Add(nose - 2.2f); axles.Add(rear + 2.5f);
                doorW = 1.0f;
                break;
            case BusStyle.Articulated:
                joint = nose - 8.8f;
                axles.Add(nose - 2.5f); axles.Add(joint + 0.6f); axles.Add(rear + 3.6f);
                break;
            case BusStyle.DoubleDecker:
                rf = 0.36f; rr = 0.3f; rake = 0.08f;
                windowTop = 2.05f; upper = (2.45f, H - 0.35f);
                roof = RoofShape.Rounded;
                axles.Add(nose - 2.45f); axles.Add(rear + 2.9f);
                break;
            case BusStyle.Electric:
                rf = 0.6f; rr = 0.3f; rake = 0.3f;
                roofTop = H - 0.3f; windowBottom = 1.0f; windowTop = roofTop - 0.45f;
                tyreWidth = 0.4f; twinRear = false; hubs = HubStyle.Aero;
                axles.Add(nose - 2.6f); axles.Add(rear + 3.3f);
                break;
            case BusStyle.HighDeck:
                rf = 0.38f; rr = 0.3f; rake = 0.6f;
                windowBottom = 1.95f; windowTop = H - 0.34f; floor = 1.5f;
                roof = RoofShape.Rounded; glazing = Glazing.Ribbon; hubs = HubStyle.Chrome;
                wheelR = 0.53f;
                axles.Add(nose - 2.7f); axles.Add(rear + 4.0f); axles.Add(rear + 2.65f);
                doorW = 1.0f;
                break;
            default: // City
                axles.Add(nose - 2.5f); axles.Add(rear + 3.2f);
                break;
        }
        front = nose - bonnet;
        lampX = (bonnet > 0 ? bonnetHalfWidth : hw) - 0.45f;
        if (style == BusStyle.Minibus) lampY = 0.82f;
        if (style == BusStyle.School) { lampY = 0.95f; lampX = bonnetHalfWidth - 0.3f; }
        if (style == BusStyle.Heritage) { lampY = 0.95f; lampX = hw - 0.55f; }
        doorTop = Math.Min(windowTop, roofTop - 0.35f) - 0.04f;

        // The swinging door: behind the windscreen, clear of the front arch.
        float arch = wheelR + 0.16f;
        float z1 = front - rf - 0.04f;
        if (z1 > axles[0] - arch - 0.05f && z1 - doorW < axles[0] + arch + 0.05f) z1 = axles[0] - arch - 0.08f;
        doors.Add((z1 - doorW, z1));

        int more = Math.Clamp(info.doors, 1, 4) - 1;
        if (more >= 1)
        {
            // A middle door between the first two axles, or just ahead of the joint on an articulated bus.
            float mid = style == BusStyle.Articulated ? joint + 4.0f : (axles[0] + axles[1]) * 0.5f - 0.6f;
            doors.Add((mid - 0.6f, mid + 0.6f));
            // On the long bus people board by the middle door, halfway along the stop.
            if (style == BusStyle.Articulated) (doors[0], doors[1]) = (doors[1], doors[0]);
        }
        if (more >= 2)
        {
            // One more on the rear part: behind the joint, or behind the last arch.
            float back = style == BusStyle.Articulated ? joint - 0.7f : axles[^1] - arch - 0.15f;
            doors.Add((back - 1.2f, back));
        }
    }

    /// <summary>The arches' half length along the bus: the tyre and a little room.</summary>
    public float ArchRadius => wheelR + 0.14f;
}
