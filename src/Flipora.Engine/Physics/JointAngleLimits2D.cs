namespace Flipora.Engine.Physics;

/// <summary>Angle limits of a hinge in degrees, measured like <see cref="HingeJoint2D.JointAngle"/>; the order of the two values does not matter.</summary>
public record struct JointAngleLimits2D(float Min, float Max);
