using Busline.Engine;

namespace Busline.AdNetworks;

/// <summary>
/// Both simulated networks of one runtime. It ticks as a runtime service, so answers arrive and full-screen ads
/// run on real time, on the main thread, also while the game is suspended behind a full-screen ad.
/// </summary>
public sealed class SimulatedAds : IRuntimeService
{
    public const int JournalLimit = 500;

    private readonly List<(double Due, long Order, Action Action)> _pending = new();
    private readonly List<string> _journal = new();
    private long _order;
    private float _volumeBeforeAd = 1f;

    private SimulatedAds(Runtime runtime)
    {
        Runtime = runtime;
        Primary = new PrimaryNetwork(this);
        Secondary = new SecondaryNetwork(this);
    }

    /// <summary>The networks of the runtime, registered on first use.</summary>
    public static SimulatedAds For(Runtime runtime)
    {
        var ads = runtime.GetService<SimulatedAds>();
        if (ads != null) return ads;
        ads = new SimulatedAds(runtime);
        runtime.AddService(ads);
        return ads;
    }

    public Runtime Runtime { get; }
    public PrimaryNetwork Primary { get; }
    public SecondaryNetwork Secondary { get; }

    public AdFill Fill { get; set; } = AdFill.Fill;
    /// <summary>Real seconds until a load answers.</summary>
    public float LoadDelay { get; set; } = 0.5f;
    /// <summary>Real seconds until a load fills under <see cref="AdFill.Slow"/>.</summary>
    public float SlowDelay { get; set; } = 6f;
    /// <summary>Real seconds a rewarded ad must be watched before its reward and close button.</summary>
    public float RewardCountdown { get; set; } = 5f;

    /// <summary>Real seconds ticked since the networks were registered.</summary>
    public double Now { get; private set; }
    public FullScreenAd? FullScreen { get; private set; }
    /// <summary>What happened inside the networks, newest last (the latest few hundred lines).</summary>
    public IReadOnlyList<string> Journal => _journal;

    /// <summary>The banners on screen now, in canvas units of the runtime's canvas.</summary>
    public IReadOnlyList<BannerOnScreen> Banners()
    {
        var canvas = Runtime.Ui.CanvasSize;
        var list = new List<BannerOnScreen>();
        foreach (var b in Primary.Banners)
            if (b.IsLoaded) list.Add(new("primary", b.UnitId, Place(b.Size, b.Position, canvas), "TEST AD  primary banner"));
        var sb = Secondary.Banner;
        if (sb.ShownPlacement != null)
            list.Add(new("secondary", sb.ShownPlacement, Place(AdSize.Banner, sb.Position, canvas), "TEST AD  secondary banner"));
        return list;
    }

    public void Tick(Runtime runtime, float realDelta)
    {
        Now += Math.Max(0f, realDelta);
        if (FullScreen is { } ad)
        {
            if (ad.IsClosing)
            {
                // Closed a frame after the press, so the key or click that closed the ad never reaches the game.
                FullScreen = null;
                runtime.Audio.MasterVolume = _volumeBeforeAd;
                runtime.Unsuspend();
                ad.Close(this);
            }
            else
            {
                ad.Tick(runtime, realDelta, this);
            }
        }
        RunDue();
    }

    internal float LoadTime() => Fill == AdFill.Slow ? SlowDelay : LoadDelay;

    /// <summary>The failure message a load started now will end in, or null when it will fill.</summary>
    internal string? LoadFailure()
    {
        if (!Runtime.Device.NetworkAvailable) return "Network error: no connection.";
        return Fill == AdFill.NoFill ? "No fill." : null;
    }

    internal void After(float seconds, Action action) => _pending.Add((Now + seconds, _order++, action));

    internal bool Open(FullScreenAd ad)
    {
        if (FullScreen != null) return false;
        FullScreen = ad;
        ad.Layout(Runtime.Ui.CanvasSize);
        // The game falls silent behind the ad, as an app does on a phone; its own sound settings stay as they are.
        _volumeBeforeAd = Runtime.Audio.MasterVolume;
        Runtime.Audio.MasterVolume = 0f;
        Runtime.Suspend();
        return true;
    }

    /// <summary>Runs a game-side handler; under the player's error policy a failing handler is logged, not fatal.</summary>
    internal void Deliver(Action handler)
    {
        if (Runtime.ErrorPolicy == ScriptErrorPolicy.Throw) { handler(); return; }
        try { handler(); }
        catch (Exception ex) { Runtime.Log.Write($"ad event handler failed: {ex.GetType().Name}: {ex.Message}"); }
    }

    internal void Note(string line)
    {
        if (_journal.Count >= JournalLimit) _journal.RemoveRange(0, JournalLimit / 5);
        _journal.Add(line);
    }

    private void RunDue()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Due <= Now && (best < 0 || _pending[i].Due < _pending[best].Due
                    || (_pending[i].Due == _pending[best].Due && _pending[i].Order < _pending[best].Order)))
                    best = i;
            if (best < 0) return;
            var action = _pending[best].Action;
            _pending.RemoveAt(best);
            Deliver(action);
        }
    }

    private static RectF Place(AdSize size, AdPosition position, System.Numerics.Vector2 canvas)
    {
        float w = size.FullWidth ? canvas.X : size.Width, h = size.Height;
        float left = 0, centre = (canvas.X - w) / 2, right = canvas.X - w, top = 0, bottom = canvas.Y - h;
        return position switch
        {
            AdPosition.Top => new RectF(centre, top, w, h),
            AdPosition.TopLeft => new RectF(left, top, w, h),
            AdPosition.TopRight => new RectF(right, top, w, h),
            AdPosition.Bottom => new RectF(centre, bottom, w, h),
            AdPosition.BottomLeft => new RectF(left, bottom, w, h),
            _ => new RectF(right, bottom, w, h),
        };
    }
}
