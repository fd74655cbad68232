namespace Busline.Vehicle;

/// <summary>What the controller asks of the tyres for one physics step.</summary>
public readonly record struct AxleCommand(float SteerRadians, float DriveForce, float BrakeDeceleration, bool Handbrake);
