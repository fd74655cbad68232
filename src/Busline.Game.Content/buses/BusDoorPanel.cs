using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>A sliding door panel: the local axis it slides along (0 x, 1 y, 2 z) and how far it opens, in its parent's units.</summary>
public sealed record BusDoorPanel(SceneObject Panel, int Axis, float OpenDistance);
