using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>Plays the game in the player's place (the autopilot): it sets the input before each frame's step.</summary>
public interface IFrameDriver
{
    /// <summary>Called before each step with the input already read from the devices; returns false when it is finished.</summary>
    bool BeforeStep(Runtime runtime);

    /// <summary>The exit code the program ends with once the driver has finished (0 for success).</summary>
    int ExitCode { get; }
}
