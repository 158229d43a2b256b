using System.Numerics;
using Flipora.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using EngineBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Flipora.Engine.Physics;

/// <summary>
/// A body of the physics world. The object's transform follows the body after every step; moving the transform yourself
/// teleports the body at the next step (or query). Values are in world units: positions and velocities in units (per second),
/// angles in degrees about z, torques in mass x units^2 / s^2.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [Copied] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [Copied] private float _mass = 1f;
    [Copied] private float _gravityScale = 1f;
    [Copied] private float _drag;
    [Copied] private float _angularDrag = 0.05f;
    [Copied] private bool _simulated = true;
    [Copied] private bool _isBullet;
    [Copied] private bool _freezeRotation;
    [Copied] private bool _canSleep = true;

    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingImpulse;
    private float _pendingAngularImpulse;
    private float _pendingTorque;
    private bool _hasMovePosition;
    private Vector2 _movePosition;
    private bool _hasMoveRotation;
    private float _moveRotation;
    private bool _moveVelocityActive;
    private AVector2 _velocityBeforeMove;
    private float _angularVelocityBeforeMove;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal bool MassDirty;

    /// <summary>The transform's world pose the body was last matched with; a difference means someone moved the transform.</summary>
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;
    internal AVector2 WrittenBodyPosition;
    internal float WrittenBodyRotation;

    /// <summary>Velocity just before the current step, for the relative velocity of contacts.</summary>
    internal Vector2 PreStepVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }
            _bodyType = value;
            if (Body is { } body)
            {
                body.BodyType = ToEngine(value);
                body.IgnoreCCD = value == RigidbodyType2D.Static;
                ApplyMass();
                // The engine drops the body's contacts on a type change; re-pair now so the next step still sees them touching.
                World!.RefreshContacts(body);
            }
        }
    }

    /// <summary>Switches between kinematic and dynamic; mass, velocity and contacts are kept.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The body's mass; the colliders only shape how it is spread (inertia, centre of mass).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 0 ? value : 1e-4f;
            ApplyMass();
        }
    }

    /// <summary>Multiplies the world's gravity for this body.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is { } body)
            {
                body.IgnoreGravity = value != 1f;
            }
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0, value);
            if (Body is { } body)
            {
                body.LinearDamping = _drag;
            }
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0, value);
            if (Body is { } body)
            {
                body.AngularDamping = _angularDrag;
            }
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation (no contacts, no queries) without forgetting them.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
            {
                return;
            }
            _simulated = value;
            if (Body is { } body)
            {
                body.Enabled = value;
                if (value)
                {
                    World!.RefreshContacts(body);
                }
            }
        }
    }

    /// <summary>Continuous collision against everything, not only static shapes: for the fast ball.</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set
        {
            _isBullet = value;
            if (Body is { } body)
            {
                body.IsBullet = value;
            }
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value)
            {
                return;
            }
            _freezeRotation = value;
            if (Body is { } body)
            {
                body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>False keeps the body awake at rest (the ball, the flippers).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body is { } body)
            {
                body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } body ? PhysicsUnits.ToWorld(body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } body)
            {
                body.LinearVelocity = PhysicsUnits.ToPhysics(value);
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity * PhysicsUnits.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } body)
            {
                body.AngularVelocity = value * PhysicsUnits.DegToRad;
            }
        }
    }

    /// <summary>World position of the body's origin (the object's position).</summary>
    public Vector2 Position
    {
        get
        {
            if (Body is { } body)
            {
                return PhysicsUnits.ToWorld(body.Position);
            }
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>World angle in degrees.</summary>
    public float Rotation => Body is { } body ? body.Rotation * PhysicsUnits.RadToDeg : Transform.Angle;

    /// <summary>Rotational inertia about the body's origin, in mass x units^2.</summary>
    public float Inertia => Body is { BodyType: EngineBodyType.Dynamic } body ? body.Inertia * PhysicsUnits.TorqueToWorld : 0f;

    public Vector2 WorldCenterOfMass => Body is { } body ? PhysicsUnits.ToWorld(body.WorldCenter) : Position;

    /// <summary>
    /// Applies a force or an impulse at the centre of mass. <see cref="ForceMode2D.Force"/> is taken once, as the impulse
    /// force x <see cref="PhysicsWorld.ForceReferenceStep"/>, before the next step; an impulse changes the velocity at once.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse && Body is { } body)
        {
            body.ApplyLinearImpulse(PhysicsUnits.ToPhysics(force));
            return;
        }
        _pendingImpulse += mode == ForceMode2D.Force ? force * PhysicsWorld.ForceReferenceStep : force;
    }

    /// <summary>A torque over the next step (counter-clockwise positive), or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            if (Body is { } body)
            {
                body.ApplyAngularImpulse(torque * PhysicsUnits.TorqueToPhysics);
            }
            else
            {
                _pendingAngularImpulse += torque;
            }
            return;
        }
        _pendingTorque += torque;
    }

    /// <summary>Moves the body to the position during the next step, by a velocity, so it pushes what it meets (the plunger).</summary>
    public void MovePosition(Vector2 position)
    {
        _hasMovePosition = true;
        _movePosition = position;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float angle)
    {
        _hasMoveRotation = true;
        _moveRotation = angle;
    }

    public void Sleep()
    {
        if (Body is { } body)
        {
            body.Awake = false;
        }
    }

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

    internal static EngineBodyType ToEngine(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => EngineBodyType.Kinematic,
        RigidbodyType2D.Static => EngineBodyType.Static,
        _ => EngineBodyType.Dynamic,
    };

    /// <summary>Copies the component's settings onto a freshly created body.</summary>
    internal void Configure(Body body)
    {
        Body = body;
        body.Tag = this;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.IsBullet = _isBullet;
        body.SleepingAllowed = _canSleep;
        body.FixedRotation = _freezeRotation;
        body.IgnoreGravity = _gravityScale != 1f;
        body.IgnoreCCD = _bodyType == RigidbodyType2D.Static;
        body.LinearVelocity = PhysicsUnits.ToPhysics(_velocity);
        body.AngularVelocity = _angularVelocity * PhysicsUnits.DegToRad;
        body.Enabled = _simulated;
        ApplyMass();
    }

    /// <summary>Keeps the velocity for a later body when this one leaves the world.</summary>
    internal void Release()
    {
        if (Body is { } body)
        {
            _velocity = PhysicsUnits.ToWorld(body.LinearVelocity);
            _angularVelocity = body.AngularVelocity * PhysicsUnits.RadToDeg;
        }
        Body = null;
        World = null;
        _moveVelocityActive = false;
    }

    /// <summary>
    /// Sets the body's mass to <see cref="Mass"/>, keeping the spread of the colliders (they are built with density 1).
    /// The engine recomputes mass from the shapes whenever fixtures or the body type change, so this follows every such change.
    /// </summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        if (Body is not { BodyType: EngineBodyType.Dynamic } body)
        {
            return;
        }
        body.ResetMassData();
        var shapeMass = 0f;
        foreach (var fixture in body.FixtureList)
        {
            if (fixture.Shape.Density > 0)
            {
                shapeMass += fixture.Shape.MassData.Mass;
            }
        }
        if (shapeMass <= 0)
        {
            body.Mass = _mass;
            return;
        }
        var center = body.LocalCenter;
        var centerSq = center.X * center.X + center.Y * center.Y;
        var inertiaAboutCenter = body.Inertia - body.Mass * centerSq;
        body.Mass = _mass;
        if (!_freezeRotation && inertiaAboutCenter > 0)
        {
            body.Inertia = inertiaAboutCenter * (_mass / shapeMass) + _mass * centerSq;
        }
    }

    /// <summary>Hands the queued forces, moves and scaled gravity to the body for the coming step.</summary>
    internal void ApplyPendingForStep(Body body, float dt, AVector2 gravity)
    {
        var dynamic = body.BodyType == EngineBodyType.Dynamic;
        if (dynamic)
        {
            if (_pendingImpulse != Vector2.Zero)
            {
                body.ApplyLinearImpulse(PhysicsUnits.ToPhysics(_pendingImpulse));
            }
            if (_pendingAngularImpulse != 0)
            {
                body.ApplyAngularImpulse(_pendingAngularImpulse * PhysicsUnits.TorqueToPhysics);
            }
            if (_pendingTorque != 0)
            {
                body.ApplyTorque(_pendingTorque * PhysicsUnits.TorqueToPhysics);
            }
            if (_gravityScale != 1f && _gravityScale != 0f && body.Enabled)
            {
                var scale = body.Mass * _gravityScale;
                body.ApplyForce(new AVector2(gravity.X * scale, gravity.Y * scale));
            }
        }
        _pendingImpulse = Vector2.Zero;
        _pendingAngularImpulse = 0;
        _pendingTorque = 0;
        if (_hasMovePosition || _hasMoveRotation)
        {
            ApplyMove(body, dt);
        }
    }

    /// <summary>The torque queued for the coming step, in the engine's units (the hinge uses it to foresee the swing).</summary>
    internal float PendingTorqueForStep => _pendingTorque * PhysicsUnits.TorqueToPhysics;

    private void ApplyMove(Body body, float dt)
    {
        if (body.BodyType == EngineBodyType.Static)
        {
            var position = _hasMovePosition ? PhysicsUnits.ToPhysics(_movePosition) : body.Position;
            var rotation = _hasMoveRotation ? _moveRotation * PhysicsUnits.DegToRad : body.Rotation;
            body.SetTransform(position, rotation);
        }
        else
        {
            _velocityBeforeMove = body.LinearVelocity;
            _angularVelocityBeforeMove = body.AngularVelocity;
            _moveVelocityActive = true;
            var inv = 1f / dt;
            if (_hasMovePosition)
            {
                var target = PhysicsUnits.ToPhysics(_movePosition);
                var p = body.Position;
                body.LinearVelocity = new AVector2((target.X - p.X) * inv, (target.Y - p.Y) * inv);
            }
            if (_hasMoveRotation)
            {
                body.AngularVelocity = (_moveRotation * PhysicsUnits.DegToRad - body.Rotation) * inv;
            }
        }
        _hasMovePosition = false;
        _hasMoveRotation = false;
    }

    /// <summary>After the step: a move's velocity lasts one step only, then the body's own velocity is back.</summary>
    internal void EndMove(Body body)
    {
        if (!_moveVelocityActive)
        {
            return;
        }
        _moveVelocityActive = false;
        if (body.BodyType == EngineBodyType.Kinematic)
        {
            body.LinearVelocity = _velocityBeforeMove;
            body.AngularVelocity = _angularVelocityBeforeMove;
        }
    }
}
