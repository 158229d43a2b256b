using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Flipora.Engine.Physics;

/// <summary>
/// Keeps a rigidbody's transform and its engine body in line both ways. A transform moved by code is noticed by comparing it with
/// the pose the world last wrote or read: the body is then teleported there; after a step the transform follows the body.
/// </summary>
internal static class BodyTransformSync
{
    /// <summary>Teleports the body when its transform no longer stands where the world last put it.</summary>
    public static void FollowTransform(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var angle = t.Angle;
        if (p.X == rb.SyncedPosition.X && p.Y == rb.SyncedPosition.Y && angle == rb.SyncedAngle)
        {
            return;
        }
        var body = rb.Body!;
        var target = PhysicsUnits.ToPhysics(new Vector2(p.X, p.Y));
        body.SetTransform(ref target, angle * PhysicsUnits.DegToRad);
        if (body.BodyType != BodyType.Static)
        {
            body.Awake = true;
        }
        rb.SyncedPosition = new Vector2(p.X, p.Y);
        rb.SyncedAngle = angle;
        rb.WrittenBodyPosition = body.Position;
        rb.WrittenBodyRotation = body.Rotation;
    }

    /// <summary>Moves the transform to where the step left the body.</summary>
    public static void WriteTransform(Rigidbody2D rb)
    {
        var body = rb.Body!;
        if (!body.Enabled)
        {
            return;
        }
        var bp = body.Position;
        var br = body.Rotation;
        if (bp.X == rb.WrittenBodyPosition.X && bp.Y == rb.WrittenBodyPosition.Y && br == rb.WrittenBodyRotation)
        {
            return;
        }
        var t = rb.Transform;
        t.Position = new Vector3(bp.X * PhysicsUnits.UnitsPerMeter, bp.Y * PhysicsUnits.UnitsPerMeter, t.Position.Z);
        t.Angle = br * PhysicsUnits.RadToDeg;
        // Read back what the transform made of it (a parent's matrix rounds), so the next comparison sees no move.
        var written = t.Position;
        rb.SyncedPosition = new Vector2(written.X, written.Y);
        rb.SyncedAngle = t.Angle;
        rb.WrittenBodyPosition = bp;
        rb.WrittenBodyRotation = br;
    }
}
