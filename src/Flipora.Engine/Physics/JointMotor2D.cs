namespace Flipora.Engine.Physics;

/// <summary>A hinge motor: target speed in degrees per second, and the largest torque (world units) it may use to reach it.</summary>
public record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);
