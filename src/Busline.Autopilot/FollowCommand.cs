namespace Busline.Game.Autopilot;

/// <summary>What the route follower wants this moment: front wheel angle (degrees, positive right), speed and the plan's acceleration.</summary>
internal readonly record struct FollowCommand(float SteerAngle, float Speed, float Accel);
