namespace Kerbside.Mission;

/// <summary>One recorded pose of the bus: where it was and how it was turned.</summary>
public readonly record struct PointInTime(Vector3 position, Quaternion rotation);
