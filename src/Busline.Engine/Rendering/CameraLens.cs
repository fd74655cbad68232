namespace Busline.Engine;

/// <summary>A camera at its object's placement. Active lenses are drawn in depth order, each into its viewport.</summary>
public sealed class CameraLens : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>Lower depths are drawn first; a minimap inset has a higher depth than the main view.</summary>
    public int Depth { get; set; }
    /// <summary>Fractions of the window (0,0 top left).</summary>
    public RectF Viewport { get; set; } = RectF.Unit;
    public bool Orthographic { get; set; }
    /// <summary>Half the visible height in metres, for an orthographic lens.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Draws the sky behind the view; an inset usually clears to a flat colour instead.</summary>
    public bool DrawSky { get; set; } = true;
    public Rgba Background { get; set; } = new(30, 34, 40);
    /// <summary>
    /// The object this camera follows, when a script moves the camera after it rather than the camera riding on
    /// it as a child: the renderer shifts the view by the blend offset of that object's body, so the two move
    /// together between physics steps. A camera carried by a body needs none.
    /// </summary>
    public SceneObject? Follows { get; set; }

    /// <summary>
    /// An offset in world units that the renderer adds to the view for a moment's jolt (a bump, a kerb). It moves
    /// nothing in the scene: scripts that place the camera keep reading and writing its placement as it is.
    /// </summary>
    public System.Numerics.Vector3 Shake { get; set; }

    /// <summary>
    /// What this camera must never lose: the renderer fades the still scenery (trees, buildings, posts) that stands
    /// between the camera and it. Null for a view with nothing to keep in sight.
    /// </summary>
    public SceneObject? Subject { get; set; }
    /// <summary>How big the subject is, in metres from its point: the cone kept clear reaches this wide at the subject.</summary>
    public float SubjectRadius { get; set; } = 4f;
    /// <summary>Height of the point kept in sight above the subject's own position.</summary>
    public float SubjectHeight { get; set; } = 1.5f;
    /// <summary>Drawn left for right, as a mirror shows it.</summary>
    public bool Mirrored { get; set; }
}
