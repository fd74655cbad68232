namespace Busline.Engine;

public enum ScriptErrorPolicy
{
    /// <summary>A script's exception leaves the frame: what tests want.</summary>
    Throw,
    /// <summary>A script's exception is logged and the frame goes on: what a player wants.</summary>
    LogAndContinue,
}
