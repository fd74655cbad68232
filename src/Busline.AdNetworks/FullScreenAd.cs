using System.Numerics;
using Busline.Engine;

namespace Busline.AdNetworks;

/// <summary>
/// The full-screen ad on screen. It reads the input itself while the game is suspended: its close button (shown
/// once any countdown has run out), Escape or Enter close it; a click elsewhere on it leaves for the advertiser.
/// All times are real seconds, so the game's time scale does not hold it.
/// </summary>
public sealed class FullScreenAd
{
    public static readonly Vector2 CloseSize = new(150, 64);

    internal FullScreenAd(FullScreenKind kind, string network, string title, string body, float countdown)
    {
        Kind = kind;
        Network = network;
        Title = title;
        Body = body;
        Countdown = countdown;
    }

    public FullScreenKind Kind { get; }
    public string Network { get; }
    public string Title { get; }
    public string Body { get; }
    /// <summary>Real seconds left before the close button appears (and the reward is granted).</summary>
    public float Countdown { get; private set; }
    public bool CanClose => Countdown <= 0;
    /// <summary>The close button in canvas units; valid once shown for a frame.</summary>
    public RectF CloseRect { get; private set; }
    public RectF ScreenRect { get; private set; }
    public bool IsClosing { get; private set; }
    public int BodyClicks { get; private set; }

    internal Action? OnCountdownDone;
    internal Action? OnClosed;
    internal Action? OnBodyClicked;

    internal void Layout(Vector2 canvas)
    {
        ScreenRect = new RectF(0, 0, canvas.X, canvas.Y);
        CloseRect = new RectF(canvas.X - CloseSize.X - 24, 24, CloseSize.X, CloseSize.Y);
    }

    /// <summary>Advances the ad by one real frame; true when the player has just asked to close it.</summary>
    internal bool Tick(Runtime runtime, float realDelta, SimulatedAds ads)
    {
        Layout(runtime.Ui.CanvasSize);
        if (Countdown > 0)
        {
            Countdown = Math.Max(0, Countdown - realDelta);
            if (Countdown <= 0 && OnCountdownDone != null) ads.Deliver(OnCountdownDone);
        }
        var input = runtime.Input;
        bool close = CanClose && (input.WentDown(Key.Escape) || input.WentDown(Key.Enter));
        if (input.MouseWentUp(0))
        {
            var p = runtime.Ui.ScreenToCanvas(input.MousePosition);
            if (CanClose && CloseRect.Contains(p)) close = true;
            else if (ScreenRect.Contains(p) && !CloseRect.Contains(p))
            {
                BodyClicks++;
                if (OnBodyClicked != null) ads.Deliver(OnBodyClicked);
            }
        }
        if (close) IsClosing = true;
        return close;
    }

    internal void Close(SimulatedAds ads)
    {
        if (OnClosed != null) ads.Deliver(OnClosed);
    }
}
