using System.Globalization;
using System.Reflection;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game's class-wide state record: coins, kill count, unlocks, equipment, volumes, reward counters
/// and dates, the ad-removal flag, and the fixed level, price and daily-reward tables. Every screen and
/// level reads and writes these fields directly, calls <see cref="Save"/> after a change that must last
/// and <see cref="Load"/> when it starts with fresh data. Persistence goes through <see cref="SettingsStore"/>.
/// Main thread only.
/// </summary>
public class DataCentre : Behaviour
{
    public static int CurrentLevel = 0;
    public static int SelectedWeaponMenu = 0;
    public static int headShots = 0;
    public static int OneTimeTotalCoins = 1;
    public static int OneTimePopupCoins = 1;
    public static int MAX_LIVES = 5;
    public static bool noAds = false;
    public static int Coins = 1000;
    public static int BirdHunted = 0;
    public static int totalGrenades = 0;
    public static bool[] UnlockBirdEnvironment1 = [true, false, false, false, false, false, false];
    public static bool[] UnlockBirdEnvironment2 = [true, false, false, false, false, false, false];
    public static bool[] UnlockBirdEnvironment3 = [true, false, false, false, false, false, false];
    public static bool[] UnlockCrowBird_Environment01 = [true, false, false, false, false, false, false, false, false, false];
    public static bool[] UnlockCrowBird_Environment02 = [true, false, false, false, false, false, false, false, false, false];
    public static bool[] UnlockCrowBird_Environment03 = [true, false, false, false, false, false, false, false, false, false];
    public static int[] LevelCompleteCash = [100, 120, 120, 250, 150, 200, 220, 300, 200, 250];
    public static int[] LevelCompleteBonus = [30, 40, 50, 70, 60, 70, 70, 80, 70, 80];
    public static bool[] UnlockEnvironment = [true, false, false];
    public static bool[] UnlockBird = [true, false, false, false, false, false, false];
    public static int[] totalGameTime = [60, 80, 100, 120, 130, 150, 160, 180, 200, 220];
    public static int[] totalLevelsZomies = [2, 5, 7, 15, 22, 26, 33, 39, 40, 45];
    public static float MUSIC = 1f;
    public static float SOUND = 1f;
    public static bool AUTOFIRING = true;
    public static bool CutSceneShown = false;
    public static bool FirstTimeReward = true;
    public static int EnvID = 0;
    public static string LastDateAd1 = "";
    public static bool backButtonDisable = false;
    public static int[] UnlockPrimaryWeapon = [0, 0, 0, 0];
    public static int[] UnlockedSecondaryWeapon = [1, 0];
    public static int[] UnlockedGrenadeWeapon = [0, 0];
    public static int[] PrimaryWeaponPrice = [2000, 10000, 25000, 50000];
    public static int[] SecondaryWeaponPrice = [0, 30000];
    public static int[] GrenadeWeaponPrice = [5000, 10000];
    public static int[] DailyRewardArray = [200, 300, 400, 500, 600, 700, 800, 900, 1000, 1100, 1200, 1300, 1400, 1500, 1600, 1700, 1800, 1900, 2000];
    public static int PrimarySelectionState = 0;
    public static int SecondarySelectionState = 0;
    public static int GrenadeSelectionState = 0;
    public static int[] PrimaryEquiped = [0, 0, 0, 0];
    public static int[] SecondaryEquiped = [1, 0];
    public static bool isSMGPurchased = false;
    public static int AdsIncrement2000 = 0;
    public static int AdsIncrement5000 = 0;
    public static int AdsIncrement15000 = 0;
    public static int AdsIncrement50000 = 0;
    public static int LevelCompleteAd = 0;
    public static int LevelFailAd = 0;
    public static int LevelPauseAd = 0;

    /// <summary>Id of the last store purchase credited; saved with the coins it paid, so a purchase is never credited twice.</summary>
    public static string LastPurchaseId = "";

    // Taken after every field above has its initial value (static initialisers run in textual order).
    private static readonly (FieldInfo Field, object? Value)[] InitialValues = TakeInitialValues();

    // Element keys ("UnlockEnvironment" + 2 = "UnlockEnvironment2") built once per tag, not on every save.
    private static readonly Dictionary<string, string[]> ElementKeyCache = [];

    // A volume read back is 0 to 1; a value that is not a number plays at full volume, as at the start.
    private static float Volume(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>
    /// Pays <paramref name="amount"/> coins into the wallet, stopping at <see cref="int.MaxValue"/>: a
    /// wallet near the limit must not wrap round to a debt. Every coin payment goes through here.
    /// </summary>
    public static void AddCoins(int amount) => Coins = (int)Math.Clamp((long)Coins + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Writes every persisted field into the settings store and flushes it to the save file.
    /// </summary>
    public static void Save() => Save(inBackground: false);

    /// <summary>
    /// As <see cref="Save()"/>; with <paramref name="inBackground"/> the file is written on the store's
    /// writer thread, for saves in the middle of play (a kill) that must not stall the frame.
    /// </summary>
    public static void Save(bool inBackground)
    {
        SettingsStore.Set("Coins", Coins);
        SettingsStore.Set("BirdHunted", BirdHunted);
        SettingsStore.Set("noAds", noAds);
        SettingsStore.Set("isSMGPurchased", isSMGPurchased);
        SettingsStore.Set("MUSIC", MUSIC);
        SettingsStore.Set("SOUND", SOUND);
        SettingsStore.Set("AUTOFIRING", AUTOFIRING);
        SettingsStore.Set("OneTimePopupCoins", OneTimePopupCoins);
        SettingsStore.Set("OneTimeTotalCoins", OneTimeTotalCoins);
        SettingsStore.Set("CutSceneShown", CutSceneShown);
        SettingsStore.Set("FirstTimeReward", FirstTimeReward);
        SettingsStore.Set("CurrentLevel", CurrentLevel);
        SettingsStore.Set("LastDateAd1", LastDateAd1);

        SaveArray(UnlockBirdEnvironment1, "UnlockBirdEnvironment1");
        SaveArray(UnlockBirdEnvironment2, "UnlockBirdEnvironment2");
        SaveArray(UnlockBirdEnvironment3, "UnlockBirdEnvironment3");
        SaveArray(UnlockCrowBird_Environment01, "UnlockCrowBird_Environment01");
        SaveArray(UnlockCrowBird_Environment02, "UnlockCrowBird_Environment02");
        SaveArray(UnlockCrowBird_Environment03, "UnlockCrowBird_Environment03");
        SaveArray(UnlockEnvironment, "UnlockEnvironment");
        SaveArray(UnlockedSecondaryWeapon, "UnlockedSecondaryWeapon");
        SaveArray(UnlockPrimaryWeapon, "UnlockPrimaryWeapon");
        SaveArray(PrimaryEquiped, "PrimaryEquiped");
        SaveArray(SecondaryEquiped, "SecondaryEquiped");

        SettingsStore.Set("AdsIncrement2000", AdsIncrement2000);
        SettingsStore.Set("AdsIncrement5000", AdsIncrement5000);
        SettingsStore.Set("AdsIncrement15000", AdsIncrement15000);
        SettingsStore.Set("AdsIncrement50000", AdsIncrement50000);
        SettingsStore.Set("totalGrenades", totalGrenades);
        SettingsStore.Set("LastPurchaseId", LastPurchaseId);

        if (inBackground)
        {
            SettingsStore.FlushInBackground();
        }
        else
        {
            SettingsStore.Flush();
        }
    }

    /// <summary>
    /// Refreshes every persisted field from the settings store, each with its current value as the
    /// default. Arrays keep their objects and lengths; an element without a stored key keeps its value.
    /// Does not flush.
    /// </summary>
    public static void Load()
    {
        Coins = SettingsStore.Get("Coins", Coins);
        BirdHunted = SettingsStore.Get("BirdHunted", BirdHunted);
        noAds = SettingsStore.Get("noAds", noAds);
        isSMGPurchased = SettingsStore.Get("isSMGPurchased", isSMGPurchased);
        MUSIC = Volume(SettingsStore.Get("MUSIC", MUSIC));
        SOUND = Volume(SettingsStore.Get("SOUND", SOUND));
        AUTOFIRING = SettingsStore.Get("AUTOFIRING", AUTOFIRING);
        OneTimePopupCoins = SettingsStore.Get("OneTimePopupCoins", OneTimePopupCoins);
        OneTimeTotalCoins = SettingsStore.Get("OneTimeTotalCoins", OneTimeTotalCoins);
        CutSceneShown = SettingsStore.Get("CutSceneShown", CutSceneShown);
        FirstTimeReward = SettingsStore.Get("FirstTimeReward", FirstTimeReward);
        CurrentLevel = SettingsStore.Get("CurrentLevel", CurrentLevel);
        LastDateAd1 = SettingsStore.Get("LastDateAd1", LastDateAd1);
        AdsIncrement2000 = SettingsStore.Get("AdsIncrement2000", AdsIncrement2000);
        AdsIncrement5000 = SettingsStore.Get("AdsIncrement5000", AdsIncrement5000);
        AdsIncrement15000 = SettingsStore.Get("AdsIncrement15000", AdsIncrement15000);
        AdsIncrement50000 = SettingsStore.Get("AdsIncrement50000", AdsIncrement50000);
        totalGrenades = SettingsStore.Get("totalGrenades", totalGrenades);
        LastPurchaseId = SettingsStore.Get("LastPurchaseId", LastPurchaseId);

        LoadArray(UnlockBirdEnvironment1, "UnlockBirdEnvironment1");
        LoadArray(UnlockBirdEnvironment2, "UnlockBirdEnvironment2");
        LoadArray(UnlockBirdEnvironment3, "UnlockBirdEnvironment3");
        LoadArray(UnlockCrowBird_Environment01, "UnlockCrowBird_Environment01");
        LoadArray(UnlockCrowBird_Environment02, "UnlockCrowBird_Environment02");
        LoadArray(UnlockCrowBird_Environment03, "UnlockCrowBird_Environment03");
        LoadArray(UnlockEnvironment, "UnlockEnvironment");
        LoadArray(UnlockedSecondaryWeapon, "UnlockedSecondaryWeapon");
        LoadArray(UnlockPrimaryWeapon, "UnlockPrimaryWeapon");
        LoadArray(PrimaryEquiped, "PrimaryEquiped");
        LoadArray(SecondaryEquiped, "SecondaryEquiped");
    }

    /// <summary>Stores element i of <paramref name="array"/> under <paramref name="tag"/> + i.</summary>
    public static void SaveArray(bool[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            SettingsStore.Set(keys[i], array[i]);
        }
    }

    /// <summary>Stores element i of <paramref name="array"/> under <paramref name="tag"/> + i.</summary>
    public static void SaveArray(int[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            SettingsStore.Set(keys[i], array[i]);
        }
    }

    /// <summary>Stores element i of <paramref name="array"/> under <paramref name="tag"/> + i.</summary>
    public static void SaveArray(float[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            SettingsStore.Set(keys[i], array[i]);
        }
    }

    /// <summary>Stores element i of <paramref name="array"/> under <paramref name="tag"/> + i.</summary>
    public static void SaveArray(string[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            SettingsStore.Set(keys[i], array[i]);
        }
    }

    /// <summary>Replaces element i by the value stored under <paramref name="tag"/> + i, the element itself being the default.</summary>
    public static void LoadArray(bool[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = SettingsStore.Get(keys[i], array[i]);
        }
    }

    /// <summary>Replaces element i by the value stored under <paramref name="tag"/> + i, the element itself being the default.</summary>
    public static void LoadArray(int[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = SettingsStore.Get(keys[i], array[i]);
        }
    }

    /// <summary>Replaces element i by the value stored under <paramref name="tag"/> + i, the element itself being the default.</summary>
    public static void LoadArray(float[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = SettingsStore.Get(keys[i], array[i]);
        }
    }

    /// <summary>Replaces element i by the value stored under <paramref name="tag"/> + i, the element itself being the default.</summary>
    public static void LoadArray(string[] array, string tag)
    {
        var keys = ElementKeys(tag, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = SettingsStore.Get(keys[i], array[i]);
        }
    }

    /// <summary>
    /// Puts every class-wide field back to the value it had when the program started. An array whose
    /// length is unchanged is refilled in place (whoever holds it sees the reset); an array that was
    /// replaced by one of another length gets a fresh copy of the initial one.
    /// </summary>
    public static void ResetToInitialValues()
    {
        foreach (var (field, initial) in InitialValues)
        {
            if (initial is Array initialArray)
            {
                if (field.GetValue(null) is Array current && current.GetType() == initialArray.GetType() && current.Length == initialArray.Length)
                {
                    Array.Copy(initialArray, current, initialArray.Length);
                }
                else
                {
                    field.SetValue(null, initialArray.Clone());
                }
            }
            else
            {
                field.SetValue(null, initial);
            }
        }
    }

    private static (FieldInfo, object?)[] TakeInitialValues()
    {
        var fields = typeof(DataCentre).GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        var values = new (FieldInfo, object?)[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            object? value = fields[i].GetValue(null);
            values[i] = (fields[i], value is Array array ? array.Clone() : value);
        }
        return values;
    }

    private static string[] ElementKeys(string tag, int count)
    {
        if (!ElementKeyCache.TryGetValue(tag, out var keys) || keys.Length < count)
        {
            var grown = new string[Math.Max(count, keys?.Length ?? 0)];
            for (int i = 0; i < grown.Length; i++)
            {
                grown[i] = keys is not null && i < keys.Length ? keys[i] : tag + i.ToString(CultureInfo.InvariantCulture);
            }
            ElementKeyCache[tag] = keys = grown;
        }
        return keys;
    }
}
