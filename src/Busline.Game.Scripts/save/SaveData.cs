using Busline.Engine;

namespace Busline.Game;

/// <summary>The two compound operations on the preference store: create-if-absent and a saturating add.</summary>
public static class SaveData
{
    /// <summary>Writes 0 under the key only when the store lacks it; an existing value is never reset.</summary>
    public static void CreateIfAbsent(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) prefs.SetInt(key, 0);
    }

    /// <summary>
    /// Adds to the stored value and writes it back, stopping at the ends of the 32-bit range: a balance near the
    /// top must not wrap round to a large debt.
    /// </summary>
    public static int Add(PreferenceStore prefs, string key, int amount)
    {
        long sum = (long)prefs.GetInt(key) + amount;
        int value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        prefs.SetInt(key, value);
        return value;
    }

    /// <summary>
    /// Mends what no play of the game leaves in the store, before any script reads it: a negative open level
    /// would keep every win from unlocking the next level, and a negative balance is no balance. Both read as 0.
    /// An open level past the last one stays as it is: the writers leave that after the last win.
    /// </summary>
    public static void MendStored(PreferenceStore prefs)
    {
        prefs.SetFloor(PrefKeys.OL, 0);
        prefs.SetFloor(PrefKeys.Coin, 0);
    }
}
