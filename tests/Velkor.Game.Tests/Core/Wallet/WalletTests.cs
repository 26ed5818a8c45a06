using Velkor.Engine.Storage;

namespace Velkor.Game.Tests.Core;

public sealed class WalletTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();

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

    private static (List<int> Events, ICurrencyService Wallet) Credits(int start)
    {
        var wallet = CurrencyService.Instance;
        LocalStore.Current.SetInt(CurrencyService.SaveKey, start);
        wallet.Load();
        var events = new List<int>();
        wallet.OnCurrencyBalanceChanged += events.Add;
        return (events, wallet);
    }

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
        Assert.Equal(changes ? expected : start, _store.GetInt("PlayerCurrency"));
    }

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

        Assert.Equal([99999, 99], seen);
        Assert.Equal(150000, _store.GetInt("PlayerCurrency"));
        Assert.Equal(100, _store.GetInt("PlayerTrophys"));
    }

    [Fact]
    public void A_change_before_anyone_loads_keeps_the_stored_balance()
    {
        _store.SetInt("PlayerCurrency", 1200);
        _store.SetInt("PlayerTrophys", 4);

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
        Assert.Empty(seen);
    }

    [Fact]
    public void Stored_vehicle_choice_round_trips_and_reads_empty_when_unset()
    {
        Assert.Equal("", LocalPlayerPrefs.LoadMultiplayerPrefabName());

        LocalPlayerPrefs.SavePrefabName("Rhino");
        LocalPlayerPrefs.SaveMultiplayerPrefabName("Rhino_MP");

        Assert.Equal("Rhino", _store.GetString("SelectedVehiclePrefab"));
        Assert.Equal("Rhino_MP", LocalPlayerPrefs.LoadMultiplayerPrefabName());
        Assert.Equal("Rhino", LocalPlayerPrefs.LoadPrefabName());
    }
}
