namespace Qv.Engine.Physics;

/// <summary>A joint motor: the speed it drives toward and the most torque (or force, on a slider) it may use.</summary>
public readonly record struct JointMotor(float Speed, float MaxTorque);
