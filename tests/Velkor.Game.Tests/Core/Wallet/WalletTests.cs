/*
 * Tests the credit and trophy balances and the stored vehicle choice against a key-value store.
 * The services are static singletons that read and write through LocalStore.Current, so every test
 * gets a fresh memory store and reset services, and both are replaced again at the end. Tests seed
 * the store, change a balance through its service, then compare the balance, the events raised and
 * the stored number. One test uses a JSON file instead, to read the result back as after a
 * restart.
 */
using Velkor.Engine.Logging;
using Velkor.Engine.Storage;

namespace Velkor.Game.Tests.Core;

public sealed class WalletTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();

    /// <summary>
    /// The store and the services are process-wide state, so both are renewed before each test to
    /// keep balances and listeners from carrying over.
    /// </summary>
    public WalletTests()
    {
        LocalStore.Current = _store;
        CurrencyService.ResetForTests();
    }

    public void Dispose()
    {
        CurrencyService.ResetForTests();
        LocalStore.Current = new MemoryKeyValueStore();
    }

    /// <summary>
    /// Subscribes after Load, because Load raises the balance event too and would otherwise put the
    /// starting balance into the list.
    /// </summary>
    private static (List<int> Events, ICurrencyService Wallet) Credits(int start)
    {
        var wallet = CurrencyService.Instance;
        LocalStore.Current.SetInt(CurrencyService.SaveKey, start);
        wallet.Load();
        var events = new List<int>();
        wallet.OnCurrencyBalanceChanged += events.Add;
        return (events, wallet);
    }

    /// <summary>
    /// 99990 + 50 would be 100040 and stops at 99999. The last row would pass the int range if
    /// simply added, yet must also end at the cap. Zero, negative amounts and a full balance change
    /// nothing and raise no event.
    /// </summary>
    [Theory]
    [InlineData(99990, 50, 99999, true)]
    [InlineData(99999, 800, 99999, false)]
    [InlineData(100, 0, 100, false)]
    [InlineData(100, -5, 100, false)]
    [InlineData(5, int.MaxValue, 99999, true)]
    public void Add_is_capped_and_stored_at_once(int start, int amount, int expected, bool changes)
    {
        var (events, wallet) = Credits(start);

        wallet.Add(amount);

        Assert.Equal(expected, wallet.Balance);
        Assert.Equal(changes ? [expected] : [], events);
        // Read from the store without any save call in the test, so Add itself must have written
        // the value.
        Assert.Equal(changes ? expected : start, _store.GetInt("PlayerCurrency"));
    }

    /// <summary>
    /// Spending the exact balance is allowed and leaves zero. One credit too many, zero or a
    /// negative amount is refused without an event or a change.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(500, 501, false, 500)]
    [InlineData(500, 0, false, 500)]
    [InlineData(500, -1, false, 500)]
    public void TrySpend_spends_only_what_the_balance_covers(int start, int amount, bool spent, int expected)
    {
        var (events, wallet) = Credits(start);

        Assert.Equal(spent, wallet.TrySpend(amount));

        Assert.Equal(expected, wallet.Balance);
        Assert.Equal(spent ? [expected] : [], events);
        Assert.Equal(expected, _store.GetInt("PlayerCurrency"));
    }

    [Fact]
    public void Load_cuts_at_the_cap_raises_the_event_and_does_not_write_back()
    {
        _store.SetInt("PlayerCurrency", 150000);
        _store.SetInt("PlayerTrophys", 100);
        var seen = new List<int>();
        CurrencyService.Instance.OnCurrencyBalanceChanged += seen.Add;
        CurrencyService.TrophyService.Instance.OnTrophyBalanceChanged += seen.Add;

        CurrencyService.Instance.Load();
        CurrencyService.TrophyService.Instance.Load();

        // Both services report into one list, so this also fixes the order: credits cut from
        // 150000 to 99999, then trophies from 100 to 99.
        Assert.Equal([99999, 99], seen);
        // The stored numbers stay above the cap; loading limits the balance in memory and leaves
        // the store alone.
        Assert.Equal(150000, _store.GetInt("PlayerCurrency"));
        Assert.Equal(100, _store.GetInt("PlayerTrophys"));
    }

    [Fact]
    public void A_change_before_anyone_loads_keeps_the_stored_balance()
    {
        _store.SetInt("PlayerCurrency", 1200);
        _store.SetInt("PlayerTrophys", 4);

        // Load is not called first. Starting from a balance of zero would store 800 and 1; the
        // expected 2000 and 5 show that the stored 1200 and 4 were counted in.
        CurrencyService.Instance.Add(800);
        CurrencyService.TrophyService.Instance.Add(1);

        Assert.Equal(2000, _store.GetInt("PlayerCurrency"));
        Assert.Equal(5, _store.GetInt("PlayerTrophys"));
    }

    [Fact]
    public void Trophies_stop_at_ninety_nine()
    {
        _store.SetInt("PlayerTrophys", 99);
        var trophies = CurrencyService.TrophyService.Instance;
        var seen = new List<int>();
        trophies.OnTrophyBalanceChanged += seen.Add;

        trophies.Add(1);

        Assert.Equal(99, trophies.Balance);
        // At the cap the balance does not move, so no event is raised.
        Assert.Empty(seen);
    }

    [Theory]
    [InlineData("credit add", "PlayerCurrency", 750)]
    [InlineData("credit spend", "PlayerCurrency", 300)]
    [InlineData("trophy add", "PlayerTrophys", 8)]
    public void A_throwing_listener_neither_loses_the_change_nor_silences_the_others(string change, string key, int expected)
    {
        // A fresh GUID gives each run its own folder, so parallel or repeated runs do not share a
        // file.
        var profile = Path.Combine(Path.GetTempPath(), $"velkor-wallet-{Guid.NewGuid():N}");
        var path = Path.Combine(profile, "prefs.json");
        try
        {
            LocalStore.Current = new JsonFileKeyValueStore(path);
            LocalStore.Current.SetInt("PlayerCurrency", 500);
            LocalStore.Current.SetInt("PlayerTrophys", 7);
            LocalStore.Current.Save();
            // Services are reset after the store is swapped, so that they take their balances from
            // the file-backed one.
            CurrencyService.ResetForTests();
            var heard = new List<int>();
            Action<int> broken = _ => throw new InvalidOperationException("listener broke");
            // The broken listener subscribes first and so runs first; a plain multicast call would
            // stop at its exception and never reach the second one.
            CurrencyService.Instance.OnCurrencyBalanceChanged += broken;
            CurrencyService.Instance.OnCurrencyBalanceChanged += heard.Add;
            CurrencyService.TrophyService.Instance.OnTrophyBalanceChanged += broken;
            CurrencyService.TrophyService.Instance.OnTrophyBalanceChanged += heard.Add;
            using var log = LogCapture.Start();

            switch (change)
            {
                case "credit add": CurrencyService.Instance.Add(250); break;
                case "credit spend": Assert.True(CurrencyService.Instance.TrySpend(200)); break;
                default: CurrencyService.TrophyService.Instance.Add(1); break;
            }

            Assert.Equal([expected], heard);
            // The exception must not reach the caller, but it has to be logged once, with the
            // event's name and its message.
            Assert.Single(log.Messages(LogLevel.Exception), m => m.Contains("BalanceChanged") && m.Contains("listener broke"));
            // A restart: the store read back from its file by fresh services.
            LocalStore.Current = new JsonFileKeyValueStore(path);
            CurrencyService.ResetForTests();
            CurrencyService.Instance.Load();
            CurrencyService.TrophyService.Instance.Load();
            // The value survives only if it reached the file: 500 + 250 = 750, 500 - 200 = 300, or
            // 7 + 1 = 8, even though a listener threw.
            Assert.Equal(expected, key == "PlayerCurrency" ? CurrencyService.Instance.Balance : CurrencyService.TrophyService.Instance.Balance);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    [Fact]
    public void Stored_vehicle_choice_round_trips_and_reads_empty_when_unset()
    {
        // An unset choice reads as an empty string and not as null.
        Assert.Equal("", LocalPlayerPrefs.LoadMultiplayerPrefabName());

        LocalPlayerPrefs.SavePrefabName("Rhino");
        LocalPlayerPrefs.SaveMultiplayerPrefabName("Rhino_MP");

        // Checks the raw key, because choices saved on a player's machine can be found again only
        // while that key stays the same.
        Assert.Equal("Rhino", _store.GetString("SelectedVehiclePrefab"));
        Assert.Equal("Rhino_MP", LocalPlayerPrefs.LoadMultiplayerPrefabName());
        Assert.Equal("Rhino", LocalPlayerPrefs.LoadPrefabName());
    }
}
