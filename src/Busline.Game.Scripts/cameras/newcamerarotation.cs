using System.Numerics;
using Busline.Engine;

namespace Busline.Game;

#pragma warning disable CS8981 // the script's name is lower case on purpose: scenes and saves know it by this name
/// <summary>
/// Orbits its camera around the bus (the object tagged "Player") at a fixed distance. A drag on the screen turns
/// it; left alone it circles on its own. Whether a drag is going on comes from the pointer event stream.
/// </summary>
public class newcamerarotation : Behaviour
#pragma warning restore CS8981
{
    public static newcamerarotation? Instance;

    public Placement? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float rotationSpeed;

    private float x;
    private float y;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;

    public float Speed = 0.01f;
    public static bool isDrag;
    public static bool isMousePressed;

    private float counter;
    private Vector3 mouseUpPosition;
    private Vector3 mouseDownPosition;
    private float xMouseMoved;
    private float yMouseMoved;

    /// <summary>Current yaw and pitch in degrees, for the views and tests that show them.</summary>
    public float Yaw => x;
    public float Pitch => y;

    protected override void OnCreate()
    {
        if (!Alive(Instance)) Instance = this;
    }

    // A camera destroyed is no longer the one alive. Left in the static, it would hold its whole scene (a city of
    // objects, 6 MiB) all through the next level: the next level's orbit cameras are created only when switched on,
    // at the pickup stop.
    protected override void Destroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        target = Runtime.FindWithTag("Player")?.Placement;
        isDrag = false;
        var angles = Placement.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = Owner.GetComponent<Body>();
        if (body != null) body.FreezeRotation = true;
        if (target == null) return;
        rotation = Euler.ToQuaternion(y, x, 0);
        position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Position;
        Placement.Rotation = rotation;
        Placement.Position = position;
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount >= 2) isDrag = false;
    }

    protected override void OnAfterFrame()
    {
        if (target == null || target.Owner.IsDestroyed) return;
        if (isDrag && Device.IsMobilePlatform)
        {
            if (Input.TouchCount == 0) return;
            // Touch movement is in screen pixels, y down; the turn reads it y up, as the mouse axis does.
            var d = Input.Touches[0].Delta;
            x += d.X * xSpeed * 0.008f;
            y += -d.Y * ySpeed * -0.008f;
        }
        else if (isDrag)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        else
        {
            x += rotationSpeed * Time.DeltaTime * xSpeed * 0.02f;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        rotation = Euler.ToQuaternion(y, x, 0);
        position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.Position;
        Placement.Rotation = rotation;
        Placement.Position = position;
    }

    protected override void OnUiEvent(UiEvent e)
    {
        bool mobile = Device.IsMobilePlatform;
        if (mobile && Input.TouchCount >= 2) isDrag = false;
        switch (e.Kind)
        {
            case UiEventKind.Press:
                if (mobile && Input.TouchCount == 0) return;
                mouseDownPosition = PointerPosition(mobile, e);
                isMousePressed = true;
                break;
            case UiEventKind.Drag:
                CancelScheduled(nameof(StartCounting));
                counter = 0;
                isDrag = true;
                break;
            case UiEventKind.Release:
                isMousePressed = false;
                mouseUpPosition = PointerPosition(mobile, e);
                xMouseMoved = MathF.Abs(mouseUpPosition.X - mouseDownPosition.X);
                yMouseMoved = MathF.Abs(mouseUpPosition.Y - mouseDownPosition.Y);
                if (xMouseMoved < 5 || yMouseMoved < 5) isDrag = false;
                else ScheduleRepeating(nameof(StartCounting), 0.02f, 0.02f);
                break;
        }
    }

    /// <summary>
    /// The first touch on a phone, the mouse elsewhere. A finger's release arrives after it has left the glass, so
    /// with no touch left the release point is the one the event carries: where the finger was last seen.
    /// </summary>
    private Vector3 PointerPosition(bool mobile, UiEvent e)
    {
        Vector2 p = !mobile ? Input.MousePosition : Input.TouchCount > 0 ? Input.Touches[0].Position : e.ScreenPosition;
        return new Vector3(p.X, p.Y, 0);
    }

    public void StartCounting()
    {
        counter += Time.DeltaTime;
        if (counter > 0.01f) isDrag = false;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        // Limits given the wrong way round must not throw in the middle of a frame.
        return angle < min ? min : angle > max ? max : angle;
    }
}
