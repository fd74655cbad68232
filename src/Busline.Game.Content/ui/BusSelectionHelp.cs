using Busline.Engine;

namespace Busline.Game.Scenes;

/// <summary>
/// The bus selection as a player expects it: it opens on the bus chosen last time (when it is still owned), an
/// owned bus shows no price, and Enter on a locked bus says what to do instead of nothing.
/// </summary>
public sealed class BusSelectionHelp : Behaviour
{
    public const float HintSeconds = 3f;

    public CarSelection Selection { get; set; } = null!;
    public Label Hint { get; set; } = null!;

    private bool _opened;
    private float _hintLeft;

    /// <summary>What a press of Enter on a locked bus shows.</summary>
    public static string LockedHint(int bus) =>
        $"{BusCatalog.Name(bus)} is locked: buy it for {BusCatalog.Price(bus)} coins with Buy [B].";

    protected override void OnFrame()
    {
        var sel = Selection;
        if (!_opened)
        {
            _opened = true;
            int chosen = Prefs.GetInt(PrefKeys.Bus);
            // Browsed to with the selection's own steps, so everything on screen follows as it does for a press.
            if (chosen > 0 && chosen < sel.cars.Length && sel.IsOwned(chosen))
                while (sel.counter < chosen) sel.RightFunction();
        }
        if (Input.WentDown(Key.Enter) && sel.Lock.ActiveInHierarchy)
        {
            Hint.Text = LockedHint(sel.counter);
            Hint.Owner.SetActive(true);
            _hintLeft = HintSeconds;
        }
        else if (_hintLeft > 0)
        {
            _hintLeft -= Time.UnscaledDeltaTime;
            if (_hintLeft <= 0 || !sel.Lock.ActiveInHierarchy) Hint.Owner.SetActive(false);
        }
    }

    protected override void OnAfterFrame()
    {
        var sel = Selection;
        if (sel.BusPriceImage.ActiveSelf && sel.IsOwned(sel.counter)) sel.BusPriceImage.SetActive(false);
    }
}
