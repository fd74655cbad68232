namespace Busline.Game.Autopilot;

/// <summary>One leg of a level, from wherever the bus is to a stop zone, as the gameplay pilot hands it to a driver.</summary>
internal interface ILegDriver
{
    string ZoneTag { get; }
    /// <summary>Set once the stop has taken the bus over.</summary>
    bool Arrived { get; set; }
    /// <summary>The leg is over once its zone is gone (the stop completed) or switched off.</summary>
    bool ZoneGone { get; }
    int Recoveries { get; }
    float Seconds { get; }
    float MaxOffRoute { get; }
    /// <summary>Metres left along the route to where the bus is to stand.</summary>
    float Remaining { get; }
    float RouteLength { get; }

    /// <summary>Sets this frame's driving input; <paramref name="dt"/> is the game time since the last frame.</summary>
    void Drive(float dt);

    /// <summary>Lets go of everything the driver holds.</summary>
    void Release();
}
