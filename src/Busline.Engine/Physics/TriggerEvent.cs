namespace Busline.Engine;

/// <summary>One trigger contact waiting to be sent: the object whose behaviours hear it, and the volume it met.</summary>
internal readonly record struct TriggerEvent(SceneObject Target, TriggerPhase Phase, Volume Other);
