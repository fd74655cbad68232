using System.Globalization;
using Busline.Engine;

namespace Busline.Game;

/// <summary>
/// The bus selection: one bus on the display spot at a time, browsed in index order, bought with coins and
/// selected into "Bus"; the gift button pays 100 coins when it asks for a rewarded ad.
/// </summary>
public class CarSelection : Behaviour
{
    public SceneObject[] cars = Array.Empty<SceneObject>();
    public AudioSource? mainSound;
    public AudioSource tapsound = null!;
    public SceneObject LeftButton = null!;
    public SceneObject RightButton = null!;
    public SceneObject BusPosition = null!;
    public SceneObject Lock = null!;
    public SceneObject Buy = null!;
    public SceneObject Select = null!;
    public SceneObject insuffcent = null!;
    public SceneObject? Congrats;
    public SceneObject BusPriceImage = null!;
    public int[] BusPrice = Array.Empty<int>();
    public Label CoinTxt = null!;
    public Label PriceImage = null!;
    private SceneObject[] objects = Array.Empty<SceneObject>();
#pragma warning disable CS0169 // no operation reads or writes it; kept as part of the script's surface
    private SceneObject? activeObject;
#pragma warning restore CS0169
    public int counter;

    /// <summary>Bus 0 is owned from the start, so a new player can always select a bus.</summary>
    public const bool FirstBusOwned = true;

    protected override void OnCreate()
    {
        Time.TimeScale = 1;
        cars[0].SetActive(true);
        objects = cars.ToArray();
    }

    protected override void OnFirstFrame()
    {
        BusPriceImage.SetActive(false);
        PriceImage.Text = Decimal(BusPrice[counter]);
    }

    protected override void OnFrame() => CoinTxt.Text = Decimal(Prefs.GetInt(PrefKeys.Coin));

    public void RightFunction()
    {
        if (counter >= cars.Length - 1) return;
        cars[counter].SetActive(false);
        counter++;
        PutOnShow();
        BusPriceImage.SetActive(true);
        PriceImage.Text = Decimal(BusPrice[counter]);
        cars[counter].SetActive(true);
        if (counter == cars.Length - 1) LeftButton.SetActive(true);
        ShowOwnership();
    }

    public void LeftFunction()
    {
        if (counter < 1) return;
        cars[counter].SetActive(false);
        counter--;
        PutOnShow();
        PriceImage.Text = Decimal(BusPrice[counter]);
        cars[counter].SetActive(true);
        if (counter == 0)
        {
            BusPriceImage.SetActive(false);
            RightButton.SetActive(true);
            Lock.SetActive(false);
        }
        ShowOwnership();
    }

    public void BuyMethod()
    {
        int coins = Prefs.GetInt(PrefKeys.Coin);
        int price = BusPrice[counter];
        if (coins < price)
        {
            insuffcent.SetActive(true);
            return;
        }
        Prefs.SetInt(PrefKeys.Coin, coins - price);
        Prefs.SetInt(OwnershipKey(counter), 1);
        Select.SetActive(true);
        Buy.SetActive(false);
        Lock.SetActive(false);
    }

    public void SelectMethod()
    {
        Prefs.SetInt(PrefKeys.Bus, counter);
        Scenes.Load(SceneIds.LevelSelectionName);
    }

    /// <summary>The coins are paid when the ad is asked for, whether or not it is shown or watched.</summary>
    public void Giftbutton()
    {
        if (!Device.NetworkAvailable) return;
        Ads.instance?.showPrimaryRewardedVideo();
        SaveData.Add(Prefs, PrefKeys.Coin, 100);
    }

    public void GoBack(int id)
    {
        Scenes.Load(id);
        Time.TimeScale = 1;
    }

    public void BtnSound() => tapsound.Play();

    /// <summary>The preference key that records ownership of a bus: its index in decimal.</summary>
    public static string OwnershipKey(int bus) => PrefKeys.BusOwned(bus);

    public bool IsOwned(int bus) => (FirstBusOwned && bus == 0) || Prefs.GetInt(OwnershipKey(bus)) != 0;

    private void PutOnShow()
    {
        var p = cars[counter].Placement;
        p.Position = BusPosition.Placement.Position;
        p.Rotation = BusPosition.Placement.Rotation;
    }

    // An unowned bus always shows its buy button and lock, whichever way it was reached.
    private void ShowOwnership()
    {
        if (IsOwned(counter))
        {
            insuffcent.SetActive(false);
            Select.SetActive(true);
            Buy.SetActive(false);
            Lock.SetActive(false);
        }
        else
        {
            Select.SetActive(false);
            Buy.SetActive(true);
            Lock.SetActive(true);
        }
    }

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
