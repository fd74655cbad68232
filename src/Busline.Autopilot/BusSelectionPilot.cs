using Busline.Engine;

namespace Busline.Game.Autopilot;

/// <summary>
/// The bus selection: browse to the wanted bus, buy it if it is not owned yet, and select it. Running short of
/// coins stops the run, since nothing the autopilot may do earns them here.
/// </summary>
internal sealed class BusSelectionPilot : ScenePilot
{
    private readonly int _bus;

    public BusSelectionPilot(Runtime rt, PointerHand hand, int bus) : base(rt, hand) => _bus = bus;

    public override string Waiting => $"the buttons to browse to, buy or select bus {_bus}";

    protected override void Act(float gameDelta)
    {
        var browse = UiLookup.Find(Runtime, nameof(CarSelection.RightFunction)) ?? UiLookup.Find(Runtime, nameof(CarSelection.LeftFunction));
        if (browse?.Target is not CarSelection selection) return;
        if (selection.counter < _bus)
        {
            Press(nameof(CarSelection.RightFunction));
            return;
        }
        if (selection.counter > _bus)
        {
            Press(nameof(CarSelection.LeftFunction));
            return;
        }
        if (PressOnce(nameof(CarSelection.SelectMethod))) return;
        if (selection.insuffcent != null && selection.insuffcent.ActiveInHierarchy)
        {
            int price = _bus < selection.BusPrice.Length ? selection.BusPrice[_bus] : -1;
            Failure = $"bus {_bus} costs {price} coins and only {Runtime.Prefs.GetInt(PrefKeys.Coin)} are saved";
            return;
        }
        PressOnce(nameof(CarSelection.BuyMethod));
    }
}
