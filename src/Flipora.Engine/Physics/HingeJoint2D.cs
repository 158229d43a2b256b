using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Flipora.Engine.Physics;

/// <summary>
/// Pins the object's rigidbody to a connected body (none: the world) at an anchor, so it only turns about it: the flipper's hinge.
/// Angles are degrees, counter-clockwise positive, of this body relative to the connected one and to the placement it had when the
/// joint first came into the world. A swing that would pass a limit within a step is slowed to land on the limit instead.
/// </summary>
public sealed class HingeJoint2D : Component
{
    /// <summary>How near a stop a body counts as resting on it, in radians (half a degree).</summary>
    private const float HoldTolerance = 0.0087f;

    /// <summary>How far past a limit a clamped swing lands, so the engine's limit holds from the next step on.</summary>
    private const float LimitLanding = 2e-4f;

    [Copied] private Rigidbody2D? _connectedBody;
    [Copied] private Vector2 _anchor;
    [Copied] private bool _useLimits;
    [Copied] private JointAngleLimits2D _limits;
    [Copied] private bool _useMotor;
    [Copied] private JointMotor2D _motor;

    internal RevoluteJoint? Joint;
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal bool Dirty = true;
    private bool _hasReference;
    private float _referenceAngle;

    /// <summary>The body this one hangs on; null pins it to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Dirty = true;
        }
    }

    /// <summary>The pivot in this object's local frame.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Dirty = true;
        }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            ApplySettings();
        }
    }

    public JointAngleLimits2D Limits
    {
        get => _limits;
        set
        {
            _limits = value;
            ApplySettings();
        }
    }

    public bool UseMotor
    {
        get => _useMotor;
        set
        {
            _useMotor = value;
            ApplySettings();
        }
    }

    public JointMotor2D Motor
    {
        get => _motor;
        set
        {
            _motor = value;
            ApplySettings();
        }
    }

    /// <summary>The relative angle at which <see cref="JointAngle"/> is 0, fixed when the joint first comes into the world.</summary>
    public float ReferenceAngle => _referenceAngle * PhysicsUnits.RadToDeg;

    /// <summary>This body's angle relative to the connected body, minus the reference angle, in degrees.</summary>
    public float JointAngle => Joint is { } j ? j.JointAngle * PhysicsUnits.RadToDeg : 0f;

    /// <summary>Relative angular speed in degrees per second.</summary>
    public float JointSpeed => Joint is { } j ? j.JointSpeed * PhysicsUnits.RadToDeg : 0f;

    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();

    protected internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            PhysicsWorld.Current?.Register(this);
        }
        else
        {
            World?.Unregister(this);
        }
    }

    protected internal override void OnRemoved() => World?.Unregister(this);

    /// <summary>Builds the engine's joint between the two current bodies; called by the world whenever they or the anchors change.</summary>
    internal void Build(nkast.Aether.Physics2D.Dynamics.World world, Body own, Body other)
    {
        var worldAnchor = PhysicsUnits.ToPhysics(Transform.TransformPoint(_anchor));
        var localB = own.GetLocalPoint(worldAnchor);
        // The other body holds the pivot where the anchor is when the joint is built.
        var localA = other.GetLocalPoint(worldAnchor);
        if (!_hasReference)
        {
            _hasReference = true;
            _referenceAngle = own.Rotation - other.Rotation;
        }
        var joint = new RevoluteJoint(other, own, localA, localB, false)
        {
            ReferenceAngle = _referenceAngle,
            // The joined bodies never collide with each other.
            CollideConnected = false,
        };
        Joint = joint;
        ApplySettings();
        world.Add(joint);
        Dirty = false;
    }

    internal void Drop()
    {
        if (Joint is { World: { } w } joint)
        {
            w.Remove(joint);
        }
        Joint = null;
    }

    /// <summary>
    /// Before a step: if the swing would carry the body past a limit during the step, sets the angular velocity so that it
    /// arrives on the limit instead. The engine's limit only acts once the angle has reached it, so without this a fast flipper
    /// overshoots by up to a step's rotation and springs back.
    /// </summary>
    internal void ClampSwing(float dt, float pendingTorque)
    {
        if (!_useLimits || Joint is not { } joint)
        {
            return;
        }
        var b = joint.BodyB;
        var a = joint.BodyA;
        if (b.BodyType != BodyType.Dynamic || !b.Enabled || b.FixedRotation)
        {
            return;
        }
        var lower = MathF.Min(_limits.Min, _limits.Max) * PhysicsUnits.DegToRad;
        var upper = MathF.Max(_limits.Min, _limits.Max) * PhysicsUnits.DegToRad;
        var angle = joint.JointAngle;
        var inertia = HingeInertia(b, joint.LocalAnchorB);
        var alpha = inertia > 0 ? pendingTorque / inertia : 0f;
        var damping = 1f + dt * b.AngularDamping;
        var relative = b.AngularVelocity - a.AngularVelocity;
        var next = angle + (relative + dt * alpha) / damping * dt;
        float target;
        if (angle <= upper && next > upper)
        {
            target = upper + LimitLanding;
        }
        else if (angle >= lower && next < lower)
        {
            target = lower - LimitLanding;
        }
        else if (angle > upper - HoldTolerance && next > angle || angle < lower + HoldTolerance && next < angle)
        {
            // Resting on a stop and pushed into it: hold still. Left to the engine, the torque's turn would reach the contacts
            // before the limit stops it, and a held flipper would kick a ball lying on it instead of cradling it.
            target = angle;
        }
        else
        {
            return;
        }
        var needed = (target - angle) / dt;
        var omega = a.AngularVelocity + needed * damping - dt * alpha;
        // The centre of mass must move with the new turn rate too: left at its old speed, the pin would hand that momentum
        // straight back to the rotation.
        var anchor = b.GetWorldPoint(joint.LocalAnchorB);
        var anchorVelocity = a.GetLinearVelocityFromWorldPoint(anchor);
        var center = b.WorldCenter;
        b.AngularVelocity = omega;
        b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(
            anchorVelocity.X - omega * (center.Y - anchor.Y),
            anchorVelocity.Y + omega * (center.X - anchor.X));
    }

    /// <summary>Inertia about the pivot (the body turns about it, not about its centre of mass).</summary>
    private static float HingeInertia(Body body, nkast.Aether.Physics2D.Common.Vector2 localAnchor)
    {
        var center = body.LocalCenter;
        var aboutCenter = body.Inertia - body.Mass * (center.X * center.X + center.Y * center.Y);
        var dx = localAnchor.X - center.X;
        var dy = localAnchor.Y - center.Y;
        return aboutCenter + body.Mass * (dx * dx + dy * dy);
    }

    private void ApplySettings()
    {
        if (Joint is not { } joint)
        {
            return;
        }
        joint.LimitEnabled = _useLimits;
        var lower = MathF.Min(_limits.Min, _limits.Max) * PhysicsUnits.DegToRad;
        var upper = MathF.Max(_limits.Min, _limits.Max) * PhysicsUnits.DegToRad;
        joint.SetLimits(lower, upper);
        joint.MotorEnabled = _useMotor;
        joint.MotorSpeed = _motor.MotorSpeed * PhysicsUnits.DegToRad;
        joint.MaxMotorTorque = _motor.MaxMotorTorque * PhysicsUnits.TorqueToPhysics;
    }
}
