namespace Kerbside.Mission;

/// <summary>The collider tags and animator parameter the mission's rules test for.</summary>
public static class Tags
{
    /// <summary>The player's vehicle, bus or aircraft (the followers and the arrow look it up).</summary>
    public const string Player = "Player";
    /// <summary>The pick-up place of a stop: parking there starts boarding.</summary>
    public const string StartPoint = "StartPoint";
    /// <summary>The drop-off place of a stop: parking there lets the passengers off.</summary>
    public const string EndPoint = "EndPoint";
    /// <summary>The landing place of an aircraft level.</summary>
    public const string PlaneEnd = "PlaneEnd";
    /// <summary>A waiting or walking passenger: running one over fails the level.</summary>
    public const string Passengers = "Passengers";
    /// <summary>Ground off the route: entering a checkpoint with it shows the next one only.</summary>
    public const string OffRoad = "OffRoad";
    /// <summary>The bus's door trigger that takes a walking passenger in.</summary>
    public const string BackDoor = "Back Door";
    /// <summary>Hills and the airfield's grass: an aircraft that touches them breaks up.</summary>
    public const string Terrain = "Terr";
    /// <summary>The lake: an aircraft that touches it explodes.</summary>
    public const string Water = "water";
    /// <summary>A solid street object (building, wall, lamp post, tree): hitting one fails the level.</summary>
    public const string Obstacle = "Obstacle";
    /// <summary>Light street furniture (bin, bench, hydrant, stop sign): a bus knocks it aside and fails nothing.</summary>
    public const string Furniture = "Furniture";

    /// <summary>No tag: what an object has until it is given one.</summary>
    public const string Untagged = "Untagged";

    /// <summary>
    /// Whether a collider belongs to the player's vehicle: tagged itself, or part of a body that is (an
    /// aircraft's fuselage and wings are pieces of the tagged aircraft).
    /// </summary>
    public static bool IsPlayer(Collider c) =>
        c.CompareTag(Player) || c.attachedRigidbody is { } body && body.gameObject.CompareTag(Player);

    /// <summary>The animator bool that makes a passenger walk.</summary>
    public const string IsParked = "IsParked";
}
