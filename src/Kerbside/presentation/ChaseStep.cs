namespace Kerbside.Presentation;

/// <summary>The damped chase shared by the camera follower and the arrow follower.</summary>
public static class ChaseStep
{
    public static void Run(Transform self, Transform target, float distance, float height,
        float heightDamping, float rotationDamping, float yawOffset, float dt)
    {
        float wantedYaw = target.eulerAngles.Y + yawOffset;
        float wantedHeight = target.position.Y + height;
        float yaw = self.eulerAngles.Y;
        float h = self.position.Y;

        yaw = Mathf.LerpAngle(yaw, wantedYaw, rotationDamping * dt);
        h = Mathf.Lerp(h, wantedHeight, heightDamping * dt);

        var pos = target.position - Rotation.Euler(0, yaw, 0).Rotate(Vector3.UnitZ) * distance;
        self.position = new Vector3(pos.X, h, pos.Z);
        self.LookAt(target.position);
    }
}
